using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Replays;

/// <summary>
/// A message the player can read over whatever scene comes next (a refused replay is answered with
/// the lobby): a bar at the top of the screen that survives the scene load and goes after
/// <see cref="Seconds"/> real seconds.
/// </summary>
public sealed class ReplayNotice : GameBehaviour
{
    public const float Seconds = 6f;

    private float _shown;

    /// <summary>The text shown.</summary>
    public Text? message;

    /// <summary>Shows <paramref name="text"/> in <paramref name="host"/> (current) for <see cref="Seconds"/>.</summary>
    public static ReplayNotice Show(GameHost host, string text)
    {
        host.MakeCurrent();
        Canvas canvas = UiBuilder.CreateCanvas("ReplayNotice", sortingOrder: 950);
        DontDestroyOnLoad(canvas.GameObject);
        Image bar = UiBuilder.Panel(canvas, new Color(0.55f, 0.12f, 0.12f, 0.92f), 12f, "NoticeBar");
        bar.RaycastTarget = false;
        bar.RectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(1400f, 80f), new Vector2(0.5f, 1f));
        Text label = UiBuilder.Label(bar, text, 28f, TextAnchor.MiddleCenter, Color.White, "NoticeText");
        label.RaycastTarget = false;
        label.RectTransform.Fill(20f, 20f, 0f, 0f);
        return canvas.GameObject.AddComponent<ReplayNotice>(n => n.message = label);
    }

    protected override void Update()
    {
        _shown += Host.Time.UnscaledDeltaTime;
        if (_shown >= Seconds) Destroy(GameObject);
    }
}
