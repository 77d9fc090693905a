using Sightline.Engine;

namespace Sightline.Game.Content.Rooms;

/// <summary>
/// The colours of the training range: cool greys, slate crates and a cyan edge on the stand, so the
/// warm colours on screen belong to the targets alone.
/// </summary>
public static class RoomPalette
{
    public static readonly Color Floor = new(0.78f, 0.80f, 0.83f);
    public static readonly Color FloorGrid = new(0.55f, 0.58f, 0.63f);
    public static readonly Color RangeFloor = new(0.46f, 0.49f, 0.54f);
    public static readonly Color RangeGrid = new(0.34f, 0.37f, 0.42f);
    public static readonly Color Wall = new(0.22f, 0.26f, 0.33f);
    public static readonly Color BackWall = new(0.17f, 0.20f, 0.26f);
    public static readonly Color Stand = new(0.30f, 0.33f, 0.38f);
    public static readonly Color StandEdge = new(0.20f, 0.52f, 0.66f);
    public static readonly Color Crate = new(0.33f, 0.45f, 0.50f);
    public static readonly Color CrateTrim = new(0.16f, 0.22f, 0.26f);
    public static readonly Color Ambient = new(0.46f, 0.48f, 0.54f);
    public static readonly Color Sun = new(1.0f, 0.97f, 0.92f);
    public static readonly Color Fog = new(0.62f, 0.68f, 0.76f);
    public static readonly Color Sky = new(0.62f, 0.68f, 0.76f);
}
