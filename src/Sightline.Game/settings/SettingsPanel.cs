using System.Globalization;
using Sightline.Engine;
using Sightline.Engine.Storage;
using Sightline.Engine.UI;
using Sightline.Game.Audio;
using Sightline.Game.Controls;
using Sightline.Game.Core;
using Sightline.Game.Crosshair;
using Sightline.Game.Hud;
using Sightline.Game.Layout;
using Sightline.Game.Widgets;

namespace Sightline.Game.Settings;

/// <summary>
/// The modal settings screen of the lobby and of every training scene: six tabs whose pages are
/// built from the row templates each time a tab is chosen, each row bound to its preference key.
/// <list type="bullet">
/// <item>While it is open the game clock stands still (time scale 0) and the cursor is free; closing
/// it stores and flushes the page, applies the settings to the camera look, the sound levels and
/// the crosshair, lets the game run again and puts the cursor back as it was.</item>
/// <item>A row change is stored at once, in memory; only closing the panel, a reset or a preset
/// writes the file. Crosshair rows and the colour picker update the preview and the live crosshair
/// as they move, without writing the file at every step of a drag.</item>
/// <item>The layout editor hides the panel while the controls are edited and calls
/// <see cref="Show"/> again when it closes; the game stays paused in between.</item>
/// </list>
/// </summary>
public sealed class SettingsPanel : GameBehaviour
{
    public const int TAB_SENSITIVITY = 0;
    public const int TAB_GYRO = 1;
    public const int TAB_AUDIO = 2;
    public const int TAB_CONTROLS = 3;
    public const int TAB_CROSSHAIR = 4;
    public const int TAB_OTHER = 5;

    /// <summary>Smoothing strength the panel gives the camera look; see <see cref="ApplySmoothSettings"/>.</summary>
    public const float ForcedSmoothValue = 38f;

    public static readonly string[] TabCaptions = ["灵敏度", "陀螺仪", "音频", "按键布局", "准心", "其他"];

    /// <summary>A named crosshair preset of the preset list.</summary>
    public sealed class CrosshairConfigData
    {
        public string name = "";
        public CrosshairConfig crosshairConfig = new();
    }

    /// <summary>Shown and hidden as the panel.</summary>
    public GameObject? panelRoot;
    public SettingsTabGroup? tabGroup;

    /// <summary>Parent of the page rows (the tab group's page container).</summary>
    public Transform? pageContainer;

    public GameHUD? gameHUD;

    private bool _hudCanvasWasEnabled;

    /// <summary>The game paused while the panel is open (the scene's controller when not set).</summary>
    public GameController? gameController;

    public ObjectTemplate? sliderPrefab;
    public ObjectTemplate? togglePrefab;
    public ObjectTemplate? buttonPrefab;
    public ObjectTemplate? dropdownPrefab;

    /// <summary>Template of the typed-number rows of the sensitivity page (DPI, cm/360, another game's sensitivity).</summary>
    public ObjectTemplate? textInputPrefab;
    public Button? closeButton;
    public ButtonCustomizerPanel? buttonCustomizerPanel;
    public SimpleColorPicker? colorPicker;
    public GameObject? colorPickerPanel;

    public bool defEnableSmooth = true;
    public float defSmoothValue = ForcedSmoothValue;
    public float defLookSensitivity = 2f;
    public float defShootSensitivity = 1f;
    public bool defEnableGyro;
    public float defGyroSensitivity = 1.5f;
    public bool defGyroControlX = true;
    public bool defGyroControlY = true;
    public float defGyroDeadzone = 0.01f;
    public float defMasterVolume = 1f;
    public float defFXVolume = 0.8f;
    public float defUIVolume = 0.6f;
    public bool defFPSCounter;
    public CrosshairConfig defCrosshairConfig = new();
    public CrosshairConfigData[] crosshairConfigs = [];

    /// <summary>The value rows of the page on screen, by key.</summary>
    public readonly Dictionary<string, SettingsSlider> sliders = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SettingsToggle> toggles = new(StringComparer.Ordinal);
    public readonly Dictionary<string, SettingsDropdown> dropdowns = new(StringComparer.Ordinal);

    /// <summary>The panel belongs to the lobby (no way back to the lobby, the game's controls shown only while edited).</summary>
    public bool isInLobby;

    /// <summary>Lobby only: controls hidden in the lobby and shown while the layout editor is open.</summary>
    public GameObject?[] hideUI = [];

    /// <summary>Lobby only: shown while the layout editor is open.</summary>
    public GameObject? openUI;

    /// <summary>Lobby only: hidden when the layout editor closes.</summary>
    public GameObject? lookPad;

    /// <summary>The page's scroll area, narrowed on the crosshair page to leave room for the preview.</summary>
    public RectTransform? pageArea;

    /// <summary>Right margin of <see cref="pageArea"/> without and with the preview beside it.</summary>
    public float pageRightMargin;
    public float pageRightMarginWithPreview;

    // The value each registered row was built from (bools as 1 or 0): a row still showing it for a
    // key that is not stored has nothing to store.
    private readonly Dictionary<string, float> _built = new(StringComparer.Ordinal);

    /// <summary>The typed-number rows of the page on screen, by key (they store through their own callbacks).</summary>
    public readonly Dictionary<string, SettingsTextInput> textInputs = new(StringComparer.Ordinal);

    /// <summary>Name of the cm/360 row, which stores the look sensitivity rather than a key of its own.</summary>
    public const string Cm360Key = "Cm360";

    /// <summary>Name of the button row that sets the sensitivity from the matched game.</summary>
    public const string MatchGameKey = "MatchGame";

    // Between Show and Hide, also while the layout editor has the panel hidden.
    private bool _open;
    private CursorLockMode _cursorLock;
    private bool _cursorVisible;
    private bool _quiet;

    /// <summary>The panel is open (shown, or hidden behind the layout editor it opened).</summary>
    public bool IsOpen => _open;

    /// <summary>The panel is on screen.</summary>
    public bool IsShown => panelRoot != null && panelRoot.ActiveSelf;

    protected override void Awake()
    {
        closeButton?.OnClick.AddListener(Hide);
        if (colorPicker != null) colorPicker.OnColorChange += OnColorPickerChanged;
        if (gameHUD == null && Host.Objects.FindAll<GameHUD>() is [GameHUD hud, ..]) gameHUD = hud;
        if (gameController == null) gameController = GameController.Instance;
    }

    protected override void Start()
    {
        if (tabGroup != null) tabGroup.onTabSelected = OnTabSelected;
        if (isInLobby) SetAll(hideUI, false);
        // Applying the stored settings at the start of every scene is not something the player
        // did: it makes no sound.
        _quiet = true;
        try
        {
            BuildTabs();
            Hide();
        }
        finally
        {
            _quiet = false;
        }
    }

    protected override void OnDestroy()
    {
        if (colorPicker != null) colorPicker.OnColorChange -= OnColorPickerChanged;
    }

    // ---- open and close --------------------------------------------------------------------------

    /// <summary>Opens the panel on the current tab, rebuilt from the store, and pauses the game.</summary>
    public void Show()
    {
        PlayUIClick();
        if (!_open)
        {
            _cursorLock = Host.Cursor.LockState;
            _cursorVisible = Host.Cursor.Visible;
            _open = true;
        }
        if (panelRoot != null) panelRoot.SetActive(true);
        if (gameController != null) gameController.PauseGame();
        Host.Cursor.LockState = CursorLockMode.None;
        Host.Cursor.Visible = true;
        if (tabGroup == null) return;
        if (tabGroup.TabCount == 0) BuildTabs();
        if (tabGroup.CurrentIndex < 0)
        {
            if (tabGroup.TabCount > 0) tabGroup.SelectTab(0);
            return;
        }
        tabGroup.ClearPageContainer();
        OnTabSelected(tabGroup.CurrentIndex);
    }

    /// <summary>Closes the panel: stores and applies the settings, then lets the game run again.</summary>
    public void Hide()
    {
        PlayUIClick();
        ApplySettings();
        ApplyCrosshairSettings();
        HideCrosshairPreview();
        CloseColorPicker();
        if (gameController != null) gameController.ResumeGame();
        if (panelRoot != null) panelRoot.SetActive(false);
        if (_open)
        {
            Host.Cursor.LockState = _cursorLock;
            Host.Cursor.Visible = _cursorVisible;
        }
        _open = false;
    }

    // ---- tabs and pages --------------------------------------------------------------------------

    /// <summary>Adds the six tabs; adding the first selects it and builds its page.</summary>
    public void BuildTabs()
    {
        if (tabGroup == null || tabGroup.TabCount > 0) return;
        foreach (string caption in TabCaptions) tabGroup.AddTab(caption);
    }

    /// <summary>The tab group's callback: keeps the old page's values, then builds the page of <paramref name="tabIndex"/>.</summary>
    public void OnTabSelected(int tabIndex)
    {
        PlayUIClick();
        if (sliders.Count + toggles.Count + dropdowns.Count > 0)
        {
            // The old rows are only marked for destruction: they still hold their values here.
            SaveCurrentPageValues();
            ForgetRows();
        }
        if (tabIndex == TAB_CROSSHAIR)
        {
            ShowCrosshairPreview();
            BuildCrosshairPage();
            return;
        }
        HideCrosshairPreview();
        switch (tabIndex)
        {
            case TAB_SENSITIVITY: BuildSensitivityPage(); break;
            case TAB_GYRO: BuildGyroPage(); break;
            case TAB_AUDIO: BuildAudioPage(); break;
            case TAB_CONTROLS: BuildControlsPage(); break;
            case TAB_OTHER: BuildOtherPage(); break;
        }
    }

    /// <summary>
    /// Sensitivity, the mouse's DPI, the cm/360 and degrees per count they give (typing a cm/360
    /// sets the sensitivity that gives it), matching another game's yaw and sensitivity, mouse
    /// smoothing and the horizontal field of view.
    /// </summary>
    public void BuildSensitivityPage()
    {
        AddSlider(SettingsKeys.LookSensitivity, "视角灵敏度", 0.01f, 15f, defLookSensitivity, "F2");
        AddSlider(SettingsKeys.ShootSensitivity, "射击灵敏度", 0.01f, 15f, defShootSensitivity, "F2");
        AddTextInput(SettingsKeys.MouseDpi, "鼠标 DPI", OnDpiEntered);
        AddTextInput(Cm360Key, "转身一周 (cm/360)", OnCm360Entered);
        AddDropdown(SettingsKeys.MatchGameYaw, "匹配游戏 (°/计数)", MatchGameCaptions(), 0, OnMatchGameYawSelected);
        AddTextInput(SettingsKeys.MatchGameCustomYaw, "自定义 °/计数", OnCustomYawEntered);
        AddTextInput(SettingsKeys.MatchGameSensitivity, "该游戏的灵敏度", OnGameSensitivityEntered);
        AddButton(MatchGameKey, "按该游戏设置灵敏度", "匹配", OnMatchGame);
        AddToggle(SettingsKeys.SmoothMouse, "鼠标平滑", false);
        AddSlider(SettingsKeys.FieldOfView, FieldOfViewCaption(SettingsData.GetFloat(SettingsKeys.FieldOfView, SettingsKeys.DefaultFieldOfView)),
                  50f, 150f, SettingsKeys.DefaultFieldOfView, "F1");
        RefreshSensitivityRows();
    }

    public void BuildGyroPage()
    {
        AddToggle(SettingsKeys.EnableGyro, "启用陀螺仪", defEnableGyro);
        AddSlider(SettingsKeys.GyroSensitivity, "陀螺仪灵敏度", 0.1f, 1f, defGyroSensitivity, "F1");
        AddToggle(SettingsKeys.GyroControlX, "控制左右转头", defGyroControlX);
        AddToggle(SettingsKeys.GyroControlY, "控制上下看", defGyroControlY);
    }

    public void BuildAudioPage()
    {
        AddSlider(SettingsKeys.MasterVolume, "总音量", 0f, 1f, defMasterVolume, "F2");
        AddSlider(SettingsKeys.FXVolume, "特效音量", 0f, 1f, defFXVolume, "F2");
        AddSlider(SettingsKeys.UIVolume, "UI音量", 0f, 1f, defUIVolume, "F2");
    }

    public void BuildControlsPage() => AddButton("OpenBtnCustomizer", "自定义按键布局", "打开编辑器", OnOpenButtonCustomizer);

    public void BuildCrosshairPage()
    {
        CrosshairConfig d = defCrosshairConfig;
        List<string> names = PresetNames();
        if (names.Count > 0)
            AddDropdown(SettingsKeys.CrosshairPreset, "准心预设", names, SettingsData.GetInt(SettingsKeys.CrosshairPreset, 0), OnCrosshairPresetSelected);
        AddButton("CrosshairColor", "准心颜色", "选择", OnOpenColorPicker);
        AddToggle(CrosshairData.DynamicKey, "启用动态准心", d.useDynamicCrosshair);
        AddSlider(CrosshairData.AlphaKey, "准心透明度", 0f, 1f, d.alpha, "F2");
        AddSlider(CrosshairData.OverallScaleKey, "整体缩放", 0.1f, 10f, d.overallScale, "F1");
        AddToggle(CrosshairData.ShowCrossKey, "显示十字线", d.showCross);
        AddSlider(CrosshairData.CrossLengthKey, "十字线长度", 0f, 100f, d.crossLength, "F0");
        AddSlider(CrosshairData.CrossThicknessKey, "十字线粗细", 1f, 10f, d.crossThickness, "F0");
        AddSlider(CrosshairData.CrossGapKey, "中心间距", 0f, 100f, d.crossGap, "F0");
        AddToggle(CrosshairData.ShowCircleKey, "显示圆环", d.showCircle);
        AddSlider(CrosshairData.CircleRadiusKey, "圆环半径", 5f, 50f, d.circleRadius, "F0");
        AddSlider(CrosshairData.CircleThicknessKey, "圆环粗细", 1f, 8f, d.circleThickness, "F0");
        AddToggle(CrosshairData.ShowDotKey, "显示中心点", d.showDot);
        AddSlider(CrosshairData.DotSizeKey, "中心点大小", 0.1f, 30f, d.dotSize, "F0");
        AddSlider(CrosshairData.MovementSpreadKey, "移动扩散", 0f, 30f, d.movementSpread, "F0");
        AddSlider(CrosshairData.ShootingSpreadKey, "射击扩散", 0f, 50f, d.shootingSpread, "F0");
        AddSlider(CrosshairData.RecoverySpeedKey, "恢复速度", 1f, 20f, d.spreadRecoverySpeed, "F0");
        AddButton("ResetCrosshair", "重置准心设置", "重置", OnResetCrosshairSettings);
    }

    public void BuildOtherPage()
    {
        AddToggle(SettingsKeys.FPSCounter, "显示FPS计数器", defFPSCounter);
        AddDropdown(SettingsKeys.FrameRateCap, "帧率上限", FrameRateSettings.Captions(), FrameRateSettings.DefaultIndex, OnFrameRateCapSelected);
        AddToggle(SettingsKeys.VSync, "垂直同步", false);
        AddButton("ResetDefaults", "重置所有设置", "重置", OnResetDefaults);
        if (!isInLobby) AddButton("BackToLobby", "返回大厅", "返回", OnBackToLobby);
    }

    // ---- rows ------------------------------------------------------------------------------------

    /// <summary>A slider row showing the stored float; a change is stored at once (in memory).</summary>
    public void AddSlider(string key, string label, float min, float max, float defaultVal, string format)
    {
        SettingsSlider? row = MakeRow<SettingsSlider>(sliderPrefab);
        if (row == null) return;
        if (row.slider != null) row.slider.GameObject.Name = key;
        float stored = SettingsData.GetFloat(key, defaultVal);
        row.Setup(key, label, min, max, stored, format);
        _built[key] = stored;
        row.onValueChanged.AddListener(value =>
        {
            SettingsData.SetFloat(key, value);
            if (key is SettingsKeys.LookSensitivity) RefreshSensitivityRows();
            else if (key is SettingsKeys.FieldOfView && row.label != null) row.label.Value = FieldOfViewCaption(value);
            else if (key == SettingsKeys.SmoothValue) ApplySmoothSettings();
            else if (key.StartsWith(CrosshairData.KeyPrefix, StringComparison.Ordinal)) CrosshairEdited();
        });
        sliders[key] = row;
    }

    /// <summary>A toggle row showing the stored bool; a change is stored at once (in memory).</summary>
    public void AddToggle(string key, string label, bool defaultVal)
    {
        SettingsToggle? row = MakeRow<SettingsToggle>(togglePrefab);
        if (row == null) return;
        if (row.toggle != null) row.toggle.GameObject.Name = key;
        row.Setup(key, label, SettingsData.GetBool(key, defaultVal));
        _built[key] = row.GetValue() ? 1f : 0f;
        row.onValueChanged.AddListener(value =>
        {
            if (key == SettingsKeys.EnableSmooth)
            {
                SettingsData.SetBool(key, value);
                ApplySmoothSettings();
            }
            else if (key.StartsWith(CrosshairData.KeyPrefix, StringComparison.Ordinal))
            {
                SettingsData.SetBool(key, value);
                CrosshairEdited();
            }
            else
            {
                PlayUIClick();
                SettingsData.SetBool(key, value);
            }
        });
        toggles[key] = row;
    }

    /// <summary>A typed-number row; not registered: <paramref name="onEntered"/> stores what was typed when the edit ends.</summary>
    public void AddTextInput(string key, string label, Action<string> onEntered)
    {
        SettingsTextInput? row = MakeRow<SettingsTextInput>(textInputPrefab);
        if (row == null) return;
        if (row.input != null) row.input.GameObject.Name = key;
        row.Setup(key, label, "", "");
        row.onEndEdit.AddListener(onEntered);
        textInputs[key] = row;
    }

    /// <summary>A button row; not registered (it holds no value).</summary>
    public void AddButton(string key, string label, string btnText, Action callback)
    {
        SettingsButton? row = MakeRow<SettingsButton>(buttonPrefab);
        if (row == null) return;
        if (row.button != null) row.button.GameObject.Name = key;
        row.Setup(key, label, btnText);
        row.onClick.AddListener(callback);
    }

    /// <summary>A drop-down row selecting the stored int.</summary>
    public void AddDropdown(string key, string label, IReadOnlyList<string> options, int defaultVal, Action<int>? onValueChanged)
    {
        SettingsDropdown? row = MakeRow<SettingsDropdown>(dropdownPrefab);
        if (row == null) return;
        if (row.dropdown != null) row.dropdown.GameObject.Name = key;
        row.Setup(key, label, options, SettingsData.GetInt(key, defaultVal));
        _built[key] = row.GetValue();
        if (onValueChanged is not null) row.onValueChanged.AddListener(onValueChanged);
        dropdowns[key] = row;
    }

    /// <summary>
    /// Stores every registered row's value (in memory; no flush). A row for a key that is not
    /// stored, still showing the value it was built with, is skipped: the key's readers see that
    /// value already, so looking through the pages adds nothing to the file. A row that could not
    /// show its default (the gyroscope slider's 1.5 lies above its range) stores what it shows.
    /// </summary>
    public void SaveCurrentPageValues()
    {
        foreach (KeyValuePair<string, SettingsSlider> kv in sliders)
            if (Changed(kv.Key, kv.Value.GetValue()) && !BeyondUnmovedSlider(kv.Key, kv.Value)) SettingsData.SetFloat(kv.Key, kv.Value.GetValue());
        foreach (KeyValuePair<string, SettingsToggle> kv in toggles)
            if (Changed(kv.Key, kv.Value.GetValue() ? 1f : 0f)) SettingsData.SetBool(kv.Key, kv.Value.GetValue());
        foreach (KeyValuePair<string, SettingsDropdown> kv in dropdowns)
            if (Changed(kv.Key, kv.Value.GetValue())) SettingsData.SetInt(kv.Key, kv.Value.GetValue());
    }

    // A stored value beyond its slider's ends (an exact sensitivity typed as a cm/360 or matched
    // from a game) is kept while the slider still shows it clamped: only moving the slider replaces it.
    private bool BeyondUnmovedSlider(string key, SettingsSlider row)
    {
        if (!PlayerPrefs.HasKey(key) || !_built.TryGetValue(key, out float built) || row.slider == null) return false;
        bool outside = built < row.slider.MinValue || built > row.slider.MaxValue;
        return outside && row.GetValue() == Math.Clamp(built, row.slider.MinValue, row.slider.MaxValue);
    }

    private bool Changed(string key, float shown) =>
        PlayerPrefs.HasKey(key) || !_built.TryGetValue(key, out float built) || built != shown;

    private T? MakeRow<T>(ObjectTemplate? template) where T : Behaviour, new()
    {
        if (template is null || pageContainer == null) return null;
        GameObject go = template.Instantiate(pageContainer);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }

    private void ForgetRows()
    {
        _built.Clear();
        textInputs.Clear();
        sliders.Clear();
        toggles.Clear();
        dropdowns.Clear();
    }

    private void RebuildCurrentPage()
    {
        ForgetRows();
        if (tabGroup == null || pageContainer == null) return;
        tabGroup.ClearPageContainer();
        OnTabSelected(tabGroup.CurrentIndex);
    }

    // ---- applying --------------------------------------------------------------------------------

    /// <summary>Stores the page, flushes the store, and applies the settings to the camera look and the sound levels.</summary>
    public void ApplySettings()
    {
        SaveCurrentPageValues();
        SettingsData.Save();
        ApplyToCameraLook();
        ApplyToAudioManager();
        FrameRateSettings.Apply(Host);
    }

    /// <summary>The stored crosshair, made the live one (and stored through the renderer).</summary>
    public void ApplyCrosshairSettings() => CrosshairManager.Instance?.ApplyConfig(CreateCurrentCrosshairConfig());

    /// <summary>The stored camera settings, with the panel's defaults, into the scene's camera look.</summary>
    public void ApplyToCameraLook()
    {
        FP_CameraLook? look = FindCameraLook();
        if (look == null) return;
        ForceSmoothing(look);
        look.LookSensitivity = SettingsData.GetFloat(SettingsKeys.LookSensitivity, defLookSensitivity);
        look.ShootSensitivity = SettingsData.GetFloat(SettingsKeys.ShootSensitivity, defShootSensitivity);
        bool wasGyro = look.enableGyro;
        look.enableGyro = SettingsData.GetBool(SettingsKeys.EnableGyro, defEnableGyro);
        look.gyroSensitivity = SettingsData.GetFloat(SettingsKeys.GyroSensitivity, defGyroSensitivity);
        look.gyroControlX = SettingsData.GetBool(SettingsKeys.GyroControlX, defGyroControlX);
        look.gyroControlY = SettingsData.GetBool(SettingsKeys.GyroControlY, defGyroControlY);
        look.gyroDeadzone = SettingsData.GetFloat(SettingsKeys.GyroDeadzone, defGyroDeadzone);
        CameraSettingsSync.ApplyMouseAndView(look);
        if (look.enableGyro != wasGyro)
        {
            if (look.enableGyro) look.InitializeGyro();
            else look.DisableGyro();
        }
    }

    /// <summary>The stored sound levels, with the panel's defaults, into the effect audio.</summary>
    public void ApplyToAudioManager()
    {
        FXAudioManager? audio = FXAudioManager.Instance;
        if (audio == null) return;
        audio.masterVolume = SettingsData.GetFloat(SettingsKeys.MasterVolume, defMasterVolume);
        audio.hitVolume = SettingsData.GetFloat(SettingsKeys.FXVolume, defFXVolume);
        audio.uiVolume = SettingsData.GetFloat(SettingsKeys.UIVolume, defUIVolume);
    }

    /// <summary>Smoothing on, at <see cref="ForcedSmoothValue"/>, whatever the stored smoothing keys hold.</summary>
    public void ApplySmoothSettings()
    {
        FP_CameraLook? look = FindCameraLook();
        if (look != null) ForceSmoothing(look);
    }

    // The one place that decides the look's smoothing when the panel applies its settings. The
    // forced pair smooths touch and the gyroscope; the desktop mouse follows the player's
    // "SmoothMouse" choice (raw by default), set beside it.
    private static void ForceSmoothing(FP_CameraLook look)
    {
        look.enableSmooth = true;
        look.Smooth = ForcedSmoothValue;
        look.smoothMouse = SettingsData.GetBool(SettingsKeys.SmoothMouse, false);
    }

    // ---- mouse sensitivity -----------------------------------------------------------------------

    /// <summary>The look sensitivity as stored, with the panel's default.</summary>
    public float StoredLookSensitivity => SettingsData.GetFloat(SettingsKeys.LookSensitivity, defLookSensitivity);

    /// <summary>The degrees per count (at sensitivity 1) of the chosen game convention, the custom value last.</summary>
    public static double StoredGameYaw()
    {
        int index = SettingsData.GetInt(SettingsKeys.MatchGameYaw, 0);
        return index < MouseSensitivity.GameYaws.Length
            ? MouseSensitivity.GameYaws[index]
            : SettingsData.GetFloat(SettingsKeys.MatchGameCustomYaw, 0.022f);
    }

    /// <summary>Sets the look and the fire sensitivity, so a count turns the same angle whether or not the fire button is held.</summary>
    public void SetMouseSensitivity(double sensitivity)
    {
        var value = (float)sensitivity;
        if (!float.IsFinite(value) || value <= 0f) return;
        SettingsData.SetFloat(SettingsKeys.LookSensitivity, value);
        SettingsData.SetFloat(SettingsKeys.ShootSensitivity, value);
        RebuildCurrentPage();
        Host.Log.Info(string.Format(CultureInfo.InvariantCulture, "[SettingsPanel] 灵敏度已设为 {0}，{1:F2} cm/360，每计数 {2:F5}°",
            value, MouseSensitivity.Cm360(value, StoredDpi), MouseSensitivity.DegreesPerCount(value)));
    }

    /// <summary>Sets the sensitivity under which a count turns what it turns in the chosen game at its entered sensitivity.</summary>
    public void OnMatchGame()
    {
        PlayUIClick();
        SetMouseSensitivity(MouseSensitivity.MatchGame(StoredGameYaw(), SettingsData.GetFloat(SettingsKeys.MatchGameSensitivity, 1f)));
    }

    private static int StoredDpi => SettingsData.GetInt(SettingsKeys.MouseDpi, 800);

    private void OnDpiEntered(string text)
    {
        if (TryParse(text, out double dpi) && dpi >= 1d && dpi <= 100_000d) SettingsData.SetInt(SettingsKeys.MouseDpi, (int)Math.Round(dpi));
        RefreshSensitivityRows();
    }

    private void OnCm360Entered(string text)
    {
        if (TryParse(text, out double cm) && cm > 0d) SetMouseSensitivity(MouseSensitivity.SensitivityForCm360(cm, StoredDpi));
        else RefreshSensitivityRows();
    }

    private void OnCustomYawEntered(string text)
    {
        if (TryParse(text, out double yaw) && yaw > 0d) SettingsData.SetFloat(SettingsKeys.MatchGameCustomYaw, (float)yaw);
        RefreshSensitivityRows();
    }

    private void OnGameSensitivityEntered(string text)
    {
        if (TryParse(text, out double sens) && sens > 0d) SettingsData.SetFloat(SettingsKeys.MatchGameSensitivity, (float)sens);
        RefreshSensitivityRows();
    }

    private void OnMatchGameYawSelected(int index)
    {
        PlayUIClick();
        SettingsData.SetInt(SettingsKeys.MatchGameYaw, index);
        RefreshSensitivityRows();
    }

    private void OnFrameRateCapSelected(int index)
    {
        PlayUIClick();
        SettingsData.SetInt(SettingsKeys.FrameRateCap, index);
    }

    // The typed rows show the stored values and what they give, after any change on the page.
    private void RefreshSensitivityRows()
    {
        CultureInfo inv = CultureInfo.InvariantCulture;
        double sensitivity = sliders.TryGetValue(SettingsKeys.LookSensitivity, out SettingsSlider? slider) ? slider.GetValue() : StoredLookSensitivity;
        int dpi = StoredDpi;
        if (textInputs.TryGetValue(SettingsKeys.MouseDpi, out SettingsTextInput? dpiRow))
            dpiRow.Setup(SettingsKeys.MouseDpi, "鼠标 DPI", dpi.ToString(inv), "");
        if (textInputs.TryGetValue(Cm360Key, out SettingsTextInput? cmRow))
            cmRow.Setup(Cm360Key, "转身一周 (cm/360)", MouseSensitivity.Cm360(sensitivity, dpi).ToString("F2", inv),
                        "每计数 " + MouseSensitivity.DegreesPerCount(sensitivity).ToString("F5", inv) + "°");
        if (textInputs.TryGetValue(SettingsKeys.MatchGameCustomYaw, out SettingsTextInput? yawRow))
            yawRow.Setup(SettingsKeys.MatchGameCustomYaw, "自定义 °/计数",
                         SettingsData.GetFloat(SettingsKeys.MatchGameCustomYaw, 0.022f).ToString("0.######", inv), "");
        if (textInputs.TryGetValue(SettingsKeys.MatchGameSensitivity, out SettingsTextInput? gameRow))
        {
            double matched = MouseSensitivity.MatchGame(StoredGameYaw(), SettingsData.GetFloat(SettingsKeys.MatchGameSensitivity, 1f));
            gameRow.Setup(SettingsKeys.MatchGameSensitivity, "该游戏的灵敏度",
                          SettingsData.GetFloat(SettingsKeys.MatchGameSensitivity, 1f).ToString("0.####", inv),
                          "→ " + MouseSensitivity.Cm360(matched, dpi).ToString("F2", inv) + " cm/360");
        }
    }

    private static string[] MatchGameCaptions() =>
        [.. MouseSensitivity.GameYaws.Select(y => y.ToString(CultureInfo.InvariantCulture)), "自定义"];

    // The vertical angle shown beside the horizontal one is that of the window as it is now.
    private string FieldOfViewCaption(float horizontal) =>
        string.Format(CultureInfo.InvariantCulture, "水平视野 (垂直 {0:F1}°)",
                      Engine.Rendering.Camera.VerticalFieldOfView(horizontal, Host.Screen.Width / (float)Math.Max(1, Host.Screen.Height)));

    private static bool TryParse(string text, out double value) =>
        double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);

    private FP_CameraLook? FindCameraLook() => Host.Objects.FindAll<FP_CameraLook>() is [FP_CameraLook look, ..] ? look : null;

    // ---- crosshair -------------------------------------------------------------------------------

    /// <summary>A new record from the stored crosshair keys, <see cref="defCrosshairConfig"/> giving the defaults.</summary>
    public CrosshairConfig CreateCurrentCrosshairConfig() => CrosshairData.LoadConfig(defCrosshairConfig);

    /// <summary>A field-by-field copy of <see cref="defCrosshairConfig"/>.</summary>
    public CrosshairConfig CreateDefaultCrosshairConfig() => defCrosshairConfig.Clone();

    public void ShowCrosshairPreview()
    {
        SetPreviewColumn(true);
        CrosshairPreview.Instance?.ShowPreview(CreateCurrentCrosshairConfig());
    }

    public void UpdateCrosshairPreview() => CrosshairPreview.Instance?.UpdatePreviewConfig(CreateCurrentCrosshairConfig());

    public void HideCrosshairPreview()
    {
        SetPreviewColumn(false);
        CrosshairPreview.Instance?.HidePreview();
    }

    // A crosshair row or the colour moved: the preview and the live crosshair follow from the
    // values in memory; the file is written when the panel closes.
    private void CrosshairEdited()
    {
        UpdateCrosshairPreview();
        CrosshairManager.Instance?.LoadConfig();
    }

    private void SetPreviewColumn(bool shown)
    {
        if (pageArea == null) return;
        float right = shown ? pageRightMarginWithPreview : pageRightMargin;
        pageArea.OffsetMax = new System.Numerics.Vector2(-right, pageArea.OffsetMax.Y);
    }

    private List<string> PresetNames()
    {
        var names = new List<string>();
        foreach (CrosshairConfigData? p in crosshairConfigs)
            if (p is not null && !string.IsNullOrEmpty(p.name)) names.Add(p.name);
        return names;
    }

    public void OnOpenColorPicker()
    {
        PlayUIClick();
        if (colorPicker == null || colorPickerPanel == null)
        {
            Host.Log.Warning("[SettingsPanel] ColorPicker未设置，无法打开颜色选择器");
            return;
        }
        colorPicker.SetColor(CrosshairData.GetColor(CrosshairData.ColorKey, defCrosshairConfig.crosshairColor));
        colorPickerPanel.SetActive(true);
        Host.Log.Info("[SettingsPanel] 已打开颜色选择器");
    }

    public void OnColorPickerChanged(Color color)
    {
        CrosshairData.SetColor(CrosshairData.ColorKey, color);
        CrosshairEdited();
    }

    public void CloseColorPicker()
    {
        PlayUIClick();
        if (colorPickerPanel == null) return;
        colorPickerPanel.SetActive(false);
        Host.Log.Info("[SettingsPanel] 已关闭颜色选择器");
    }

    /// <summary>Makes preset <paramref name="presetIndex"/> the crosshair, stores it and rebuilds the page with its values.</summary>
    public void OnCrosshairPresetSelected(int presetIndex)
    {
        PlayUIClick();
        if (presetIndex < 0 || presetIndex >= crosshairConfigs.Length || crosshairConfigs[presetIndex] is null)
        {
            Host.Log.Warning($"[SettingsPanel] 无效的准心预设索引: {presetIndex}");
            return;
        }
        CrosshairConfigData preset = crosshairConfigs[presetIndex];
        SettingsData.SetInt(SettingsKeys.CrosshairPreset, presetIndex);
        CrosshairManager.Instance?.ApplyConfig(preset.crosshairConfig.Clone());
        CrosshairData.SaveConfig(preset.crosshairConfig);
        // Forgotten before the rebuild, so the old rows' values are not saved over the preset.
        RebuildCurrentPage();
        UpdateCrosshairPreview();
        Host.Log.Info("[SettingsPanel] 已应用准心预设: " + preset.name);
    }

    public void OnResetCrosshairSettings()
    {
        PlayUIClick();
        CrosshairData.SaveConfig(defCrosshairConfig);
        CrosshairManager.Instance?.ApplyConfig(CreateDefaultCrosshairConfig());
        RebuildCurrentPage();
        UpdateCrosshairPreview();
        Host.Log.Info("[SettingsPanel] 准心设置已重置并保存");
    }

    // ---- other rows ------------------------------------------------------------------------------

    /// <summary>Every defaulted setting and the crosshair back to the panel's defaults, stored and applied.</summary>
    public void OnResetDefaults()
    {
        SettingsData.SetFloat(SettingsKeys.LookSensitivity, defLookSensitivity);
        SettingsData.SetFloat(SettingsKeys.ShootSensitivity, defShootSensitivity);
        SettingsData.SetBool(SettingsKeys.EnableGyro, defEnableGyro);
        SettingsData.SetFloat(SettingsKeys.GyroSensitivity, defGyroSensitivity);
        SettingsData.SetBool(SettingsKeys.GyroControlX, defGyroControlX);
        SettingsData.SetBool(SettingsKeys.GyroControlY, defGyroControlY);
        SettingsData.SetFloat(SettingsKeys.GyroDeadzone, defGyroDeadzone);
        SettingsData.SetFloat(SettingsKeys.MasterVolume, defMasterVolume);
        SettingsData.SetFloat(SettingsKeys.FXVolume, defFXVolume);
        SettingsData.SetFloat(SettingsKeys.UIVolume, defUIVolume);
        SettingsData.SetBool(SettingsKeys.FPSCounter, defFPSCounter);
        // The mouse's DPI is the hardware's and stays; the view and the frame pace go back too.
        SettingsData.SetBool(SettingsKeys.SmoothMouse, false);
        SettingsData.SetFloat(SettingsKeys.FieldOfView, SettingsKeys.DefaultFieldOfView);
        SettingsData.SetInt(SettingsKeys.FrameRateCap, FrameRateSettings.DefaultIndex);
        SettingsData.SetBool(SettingsKeys.VSync, false);
        CrosshairData.SaveConfig(defCrosshairConfig);
        RebuildCurrentPage();
        ApplySettings();
    }

    /// <summary>Lets the game run again and loads the lobby.</summary>
    public void OnBackToLobby()
    {
        PlayUIClick();
        if (gameController != null) gameController.ResumeGame();
        Host.Scenes.LoadScene(0);
    }

    public void OnOpenButtonCustomizer()
    {
        PlayUIClick();
        OpenLayoutEditor();
    }

    private void OpenLayoutEditor()
    {
        if (buttonCustomizerPanel == null)
        {
            Host.Log.Warning("[SettingsPanel] buttonCustomizerPanel 未设置，无法打开按键自定义面板");
            return;
        }
        if (panelRoot != null) panelRoot.SetActive(false);
        buttonCustomizerPanel.Show();
    }

    /// <summary>Called by the layout editor when it opens: in the lobby the game's controls appear to be edited.</summary>
    public void OpenButtonCustomizer()
    {
        if (!isInLobby)
        {
            // The start, countdown and results panels sit over the controls being placed; the
            // HUD's canvas stops drawing (its components keep running) while the editor is open.
            if (HudCanvas() is { } canvas)
            {
                _hudCanvasWasEnabled = canvas.Enabled;
                canvas.Enabled = false;
            }
            return;
        }
        SetAll(hideUI, true);
        if (openUI != null) openUI.SetActive(true);
    }

    /// <summary>Called by the layout editor when it closes: in the lobby the game's controls go away again; in a training scene the HUD draws again.</summary>
    public void CloseButtonCustomizer()
    {
        if (!isInLobby)
        {
            if (HudCanvas() is { } canvas && _hudCanvasWasEnabled) canvas.Enabled = true;
            _hudCanvasWasEnabled = false;
            return;
        }
        if (lookPad != null) lookPad.SetActive(false);
        SetAll(hideUI, false);
        if (openUI != null) openUI.SetActive(false);
    }

    private Canvas? HudCanvas() => gameHUD != null ? gameHUD.GameObject.GetComponent<Canvas>() : null;

    /// <summary>Deletes every stored control layout and leaves edit mode; the controls move at the next scene load.</summary>
    public void OnResetButtonLayout()
    {
        ButtonCustomizer.ResetAllButtons();
        ButtonCustomizer.SetEditMode(false);
        foreach (ButtonCustomizerUI ui in Host.Objects.FindAll<ButtonCustomizerUI>()) ui.LoadLayout();
    }

    public void OnRecalibrateGyro() => FindCameraLook()?.RecalibrateGyro();

    private void PlayUIClick()
    {
        if (!_quiet) FXAudioManager.Instance?.PlayUIClickSound();
    }

    private static void SetAll(GameObject?[]? objects, bool active)
    {
        if (objects is null) return;
        foreach (GameObject? o in objects)
            if (o != null) o.SetActive(active);
    }
}
