using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Rendering;
using Sightline.Game.Core;

namespace Sightline.Game.Content.Lobby;

/// <summary>
/// The pictures of the three mode tiles, painted at start-up: one large target under the
/// crosshair (static targets), three targets joined by the flick path between them (multiple
/// targets), and a walking figure with its motion trail under the crosshair (tracking).
/// </summary>
public static class ModeIcons
{
    public const int Width = 480;
    public const int Height = 270;

    private static readonly Color s_skyTop = new(0.16f, 0.22f, 0.33f);
    private static readonly Color s_skyBottom = new(0.07f, 0.09f, 0.14f);
    private static readonly Color s_floorLine = new(0.45f, 0.62f, 0.85f, 0.18f);

    // Painted once per run: the lobby is built again every time a game returns to it.
    private static readonly Lazy<Texture2D>[] s_painted =
        [.. Enum.GetValues<GameModeType>().Select(m => new Lazy<Texture2D>(() => Paint(m)))];

    /// <summary>The picture of <paramref name="mode"/>; the same texture every time (nothing may draw on it).</summary>
    public static Texture2D For(GameModeType mode) => s_painted[(int)mode].Value;

    private static Texture2D Paint(GameModeType mode)
    {
        PixelCanvas c = Background();
        switch (mode)
        {
            case GameModeType.AimTrainer: PaintStatic(c); break;
            case GameModeType.MultiTarget: PaintMulti(c); break;
            default: PaintTracking(c); break;
        }
        return c.ToTexture();
    }

    private static PixelCanvas Background()
    {
        var c = new PixelCanvas(Width, Height);
        c.VerticalGradient(s_skyBottom, s_skyTop);
        // A floor of lines running to a vanishing point gives the picture depth.
        var vanish = new Vector2(Width * 0.5f, Height * 0.42f);
        for (int i = -6; i <= 6; i++)
            c.Capsule(vanish, new Vector2(Width * 0.5f + i * 110f, -10f), 0.8f, s_floorLine);
        for (int i = 1; i <= 4; i++)
        {
            float y = vanish.Y * (1f - MathF.Pow(i / 4.5f, 0.7f));
            c.Capsule(new Vector2(-10f, y), new Vector2(Width + 10f, y), 0.8f, s_floorLine);
        }
        return c;
    }

    private static void Target(PixelCanvas c, Vector2 centre, float radius)
    {
        c.Glow(centre, radius * 1.9f, LobbyPalette.TargetRed with { A = 0.35f });
        c.Disc(centre, radius, LobbyPalette.TargetRed);
        c.Disc(centre, radius * 0.74f, LobbyPalette.TargetWhite);
        c.Disc(centre, radius * 0.5f, LobbyPalette.TargetRed);
        c.Disc(centre, radius * 0.24f, LobbyPalette.TargetWhite);
    }

    private static void Crosshair(PixelCanvas c, Vector2 centre, float size)
    {
        Color line = LobbyPalette.Crosshair;
        float gap = size * 0.35f;
        c.Capsule(centre + new Vector2(gap, 0f), centre + new Vector2(size, 0f), 2.2f, line);
        c.Capsule(centre - new Vector2(gap, 0f), centre - new Vector2(size, 0f), 2.2f, line);
        c.Capsule(centre + new Vector2(0f, gap), centre + new Vector2(0f, size), 2.2f, line);
        c.Capsule(centre - new Vector2(0f, gap), centre - new Vector2(0f, size), 2.2f, line);
        c.Disc(centre, 2.6f, line);
    }

    private static void PaintStatic(PixelCanvas c)
    {
        var centre = new Vector2(Width * 0.5f, Height * 0.56f);
        Target(c, centre, 64f);
        Crosshair(c, centre + new Vector2(6f, 4f), 40f);
    }

    private static void PaintMulti(PixelCanvas c)
    {
        Vector2[] targets = [new(112f, 170f), new(250f, 112f), new(378f, 184f)];
        float[] radii = [34f, 42f, 30f];
        Color path = LobbyPalette.Crosshair with { A = 0.75f };
        // Dashes along the flick path from one target to the next.
        for (int i = 0; i < targets.Length - 1; i++)
        {
            Vector2 a = targets[i], b = targets[i + 1];
            for (float t = 0.18f; t < 0.82f; t += 0.1f)
                c.Capsule(Vector2.Lerp(a, b, t), Vector2.Lerp(a, b, t + 0.05f), 1.8f, path);
        }
        for (int i = 0; i < targets.Length; i++) Target(c, targets[i], radii[i]);
        Crosshair(c, targets[2], 30f);
    }

    private static void PaintTracking(PixelCanvas c)
    {
        // Fading copies behind the figure show where it walked from.
        for (int i = 3; i >= 1; i--) Figure(c, new Vector2(250f - i * 46f, 72f), 0.1f + 0.12f * (3 - i));
        var at = new Vector2(262f, 72f);
        Figure(c, at, 1f);
        Color arrow = LobbyPalette.Crosshair with { A = 0.85f };
        c.Capsule(new Vector2(316f, 150f), new Vector2(392f, 150f), 2.4f, arrow);
        c.Capsule(new Vector2(392f, 150f), new Vector2(378f, 162f), 2.4f, arrow);
        c.Capsule(new Vector2(392f, 150f), new Vector2(378f, 138f), 2.4f, arrow);
        Crosshair(c, at + new Vector2(0f, 98f), 30f);
    }

    private static void Figure(PixelCanvas c, Vector2 feet, float alpha)
    {
        Color body = new Color(0.93f, 0.55f, 0.25f) with { A = alpha };
        Color head = LobbyPalette.TargetRed with { A = alpha };
        c.Capsule(feet + new Vector2(-10f, 0f), feet + new Vector2(-6f, 52f), 8f, body);
        c.Capsule(feet + new Vector2(12f, 0f), feet + new Vector2(6f, 52f), 8f, body);
        c.RoundedRect(feet + new Vector2(-20f, 50f), feet + new Vector2(20f, 118f), 12f, body);
        c.Capsule(feet + new Vector2(-22f, 112f), feet + new Vector2(-30f, 70f), 7f, body);
        c.Capsule(feet + new Vector2(22f, 112f), feet + new Vector2(30f, 70f), 7f, body);
        c.Disc(feet + new Vector2(0f, 138f), 17f, head);
    }
}
