using System.Globalization;
using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Replays;

/// <summary>
/// The replay's own bar at the top of the screen: "回放", the speed and the progress, and the
/// pause and speed controls. Its controls are not interface buttons (the recorded pointer drives
/// the interface and must not press them): the playback tests the real pointer against their
/// rectangles itself. Nothing in it is a pointer target.
/// </summary>
internal sealed class ReplayOverlay
{
    private readonly GameObject _root;
    private readonly Text _status;
    private readonly Text _pauseCaption;
    private readonly (Image Box, float Speed)[] _speeds;
    private readonly Image _pause;
    private readonly Vector3[] _corners = new Vector3[4];
    private static readonly Color s_bar = new(0.06f, 0.08f, 0.11f, 0.82f);
    private static readonly Color s_button = new(0.2f, 0.24f, 0.3f, 1f);
    private static readonly Color s_selected = new(0.16f, 0.52f, 0.95f, 1f);

    public ReplayOverlay()
    {
        Canvas canvas = UiBuilder.CreateCanvas("ReplayOverlay", sortingOrder: 900);
        _root = canvas.GameObject;
        Image bar = UiBuilder.Panel(canvas, s_bar, 12f, "ReplayBar");
        bar.RaycastTarget = false;
        // Below the round's counter bar, which stays readable.
        bar.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(900f, 72f), new Vector2(0.5f, 1f));
        _status = UiBuilder.Label(bar, "回放", 28f, TextAnchor.MiddleLeft, Color.White, "ReplayStatus");
        _status.RaycastTarget = false;
        _status.RectTransform.Fill(24f, 420f, 0f, 0f);
        _pause = Box(bar, "暂停", new Vector2(-300f, 0f), out _pauseCaption);
        _speeds =
        [
            (Box(bar, "0.5×", new Vector2(-190f, 0f), out _), 0.5f),
            (Box(bar, "1×", new Vector2(-100f, 0f), out _), 1f),
            (Box(bar, "2×", new Vector2(-10f, 0f), out _), 2f),
        ];
    }

    public bool Alive => _root != null;

    public void Show(float speed, bool paused, float seconds, float progress)
    {
        if (!Alive) return;
        string state = paused ? "已暂停" : speed.ToString("0.#", CultureInfo.InvariantCulture) + "×";
        _status.Value = string.Create(CultureInfo.InvariantCulture, $"回放  {state}  {seconds:F1}s  {progress * 100f:F0}%");
        _pauseCaption.Value = paused ? "继续" : "暂停";
        foreach ((Image box, float s) in _speeds) box.Color = s == speed ? s_selected : s_button;
    }

    /// <summary>The control under <paramref name="pointer"/> (screen pixels, y up): −1 pause, a speed, or 0 for none.</summary>
    public float Hit(Vector2 pointer)
    {
        if (!Alive) return 0f;
        if (Contains(_pause, pointer)) return -1f;
        foreach ((Image box, float speed) in _speeds) if (Contains(box, pointer)) return speed;
        return 0f;
    }

    public void Destroy()
    {
        if (Alive) Engine.EngineObject.Destroy(_root);
    }

    private bool Contains(Image box, Vector2 p)
    {
        box.RectTransform.GetWorldCorners(_corners);
        return p.X >= _corners[0].X && p.X <= _corners[2].X && p.Y >= _corners[0].Y && p.Y <= _corners[2].Y;
    }

    private static Image Box(Component bar, string caption, Vector2 position, out Text text)
    {
        Image box = UiBuilder.Panel(bar, s_button, 8f, "Replay " + caption);
        box.RaycastTarget = false;
        box.RectTransform.At(new Vector2(1f, 0.5f), position, new Vector2(80f, 52f), new Vector2(1f, 0.5f));
        text = UiBuilder.Label(box, caption, 24f, TextAnchor.MiddleCenter, Color.White, "Caption");
        text.RaycastTarget = false;
        text.RectTransform.Fill();
        return box;
    }
}
