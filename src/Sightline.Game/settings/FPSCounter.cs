using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Engine.UI;

namespace Sightline.Game.Settings;

/// <summary>
/// The frame-rate overlay: counts frames over <see cref="updateInterval"/> of real time (it keeps
/// counting while the game is paused) and, while the "FPSCounter" setting is on, shows
/// "FPS: N" in the top-left corner, red below 30, yellow below 50 and green from 50.
/// </summary>
public sealed class FPSCounter : Behaviour
{
    /// <summary>Above every other canvas of the game but an open drop-down list.</summary>
    public const int CanvasSortingOrder = 5000;

    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    public float posX = 10f;
    public float posY = 10f;
    public Color textColor = new(0f, 1f, 0f, 1f);
    public int fontSize = 24;
    public float deltaTime;
    public int fps;
    public float updateInterval = 0.5f;
    public float accumulatedTime;
    public int frameCount;

    // "FPS: N" for every N shown so far: the text changes twice a second and must not allocate.
    private readonly Dictionary<int, string> _captions = new();
    private Text? _label;
    private GameObject? _canvas;

    // The setting as last read, and the store and its version then: while the version stands the
    // stored value is the same, so it is not looked up by name every frame.
    private PreferenceStore? _settingStore;
    private int _settingVersion;
    private bool _settingShown;

    /// <summary>The overlay's label (null until the first frame).</summary>
    public Text? Label => _label;

    /// <summary>The colour the overlay uses for <paramref name="framesPerSecond"/>.</summary>
    public static Color ColorFor(int framesPerSecond) => framesPerSecond < 30 ? Red : framesPerSecond < 50 ? Yellow : Green;

    protected override void Awake()
    {
        // A root canvas of its own (a canvas inside another is laid out by that one's rectangle).
        Canvas canvas = UiBuilder.CreateCanvas("FPSCounterCanvas", CanvasSortingOrder);
        _canvas = canvas.GameObject;
        _label = UiBuilder.Label(canvas, "", fontSize, TextAnchor.UpperLeft, textColor, "FPSText");
        _label.FontStyle = FontStyle.Bold;
        _label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        _label.RectTransform.At(new Vector2(0f, 1f), new Vector2(posX, -posY), new Vector2(150f, fontSize), new Vector2(0f, 1f));
        _label.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (_canvas != null) Destroy(_canvas);
    }

    protected override void Update()
    {
        deltaTime = Host.Time.UnscaledDeltaTime;
        accumulatedTime += deltaTime;
        frameCount++;
        if (accumulatedTime >= updateInterval)
        {
            fps = (int)Math.Round(frameCount / accumulatedTime, MidpointRounding.ToEven);
            accumulatedTime = 0f;
            frameCount = 0;
        }
    }

    protected override void LateUpdate()
    {
        if (_label is null) return;
        bool shown = ReadShownSetting();
        if (_label.GameObject.ActiveSelf != shown) _label.GameObject.SetActive(shown);
        if (!shown) return;
        textColor = ColorFor(fps);
        _label.Color = textColor;
        if (!_captions.TryGetValue(fps, out string? caption))
        {
            caption = "FPS: " + fps.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _captions.Add(fps, caption);
        }
        _label.Value = caption;
    }

    private bool ReadShownSetting()
    {
        PreferenceStore store = GameHost.Current.Prefs;
        if (ReferenceEquals(store, _settingStore) && store.Version == _settingVersion) return _settingShown;
        _settingShown = SettingsData.GetBool(SettingsKeys.FPSCounter, false);
        _settingStore = store;
        _settingVersion = store.Version;
        return _settingShown;
    }
}
