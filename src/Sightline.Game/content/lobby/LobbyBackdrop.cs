using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.UI;

namespace Sightline.Game.Content.Lobby;

/// <summary>
/// The lobby's light and marks over the camera's plain background colour: a soft light falling
/// from the top left and the faint rings of a huge target in the lower right, drawn as coloured
/// geometry (sharp at any size, no texture sampled) and built once, since nothing in it moves. The
/// background itself is the camera's clear: a full-screen layer of its own would cost a software
/// rasterizer a whole screen of blending every frame.
/// </summary>
public sealed class LobbyBackdrop : Graphic
{
    private const int GlowSegments = 24;
    private const int RingSegments = 40;
    private const int RingCount = 4;

    public Color glow = LobbyPalette.Accent with { A = 0.20f };
    public Color ring = new(0.55f, 0.7f, 0.95f, 0.05f);

    public static LobbyBackdrop Build(Component canvas)
    {
        LobbyBackdrop backdrop = UiBuilder.CreateRect(canvas, "Backdrop").GameObject.AddComponent<LobbyBackdrop>();
        backdrop.RaycastTarget = false;
        backdrop.RectTransform.Fill();
        return backdrop;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        Rect r = RectTransform.Rect;

        // The light: a fan from its centre (full) to its rim (clear), centred above the top-left corner.
        var glowCentre = new Vector2(r.XMin + r.Width * 0.18f, r.YMax + r.Height * 0.05f);
        Fan(vh, glowCentre, r.Width * 0.6f, glow, glow with { A = 0f });

        var ringCentre = new Vector2(r.XMin + r.Width * 0.92f, r.YMin + r.Height * 0.08f);
        float spacing = r.Height * 0.145f;
        for (int i = 1; i <= RingCount; i++) Ring(vh, ringCentre, i * spacing, r.Height * 0.007f, ring);
    }

    private static void Fan(VertexHelper vh, Vector2 centre, float radius, Color inner, Color outer)
    {
        int c = vh.CurrentVertCount;
        vh.AddVert(centre, inner);
        for (int i = 0; i <= GlowSegments; i++)
        {
            float a = i * MathF.Tau / GlowSegments;
            vh.AddVert(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, outer);
        }
        for (int i = 1; i <= GlowSegments; i++) vh.AddTriangle(c, c + i, c + i + 1);
    }

    private static void Ring(VertexHelper vh, Vector2 centre, float radius, float halfWidth, Color color)
    {
        int start = vh.CurrentVertCount;
        for (int i = 0; i <= RingSegments; i++)
        {
            float a = i * MathF.Tau / RingSegments;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            vh.AddVert(centre + d * (radius - halfWidth), color);
            vh.AddVert(centre + d * (radius + halfWidth), color);
        }
        for (int i = 0; i < RingSegments; i++)
        {
            int k = start + i * 2;
            vh.AddTriangle(k, k + 1, k + 3);
            vh.AddTriangle(k, k + 3, k + 2);
        }
    }
}
