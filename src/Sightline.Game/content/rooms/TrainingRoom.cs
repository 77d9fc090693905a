using System.Numerics;
using Sightline.Engine;
using Sightline.Engine.Physics;
using Sightline.Engine.Rendering;
using Sightline.Game.Content.Effects;

namespace Sightline.Game.Content.Rooms;

/// <summary>
/// The indoor range every training scene shares. The player stands on a raised stand (top at
/// <see cref="StandTop"/>) looking along +Z over a lower range floor (<see cref="RangeFloorY"/>), so
/// the target spawn volume in front of the player — centre (0, 1.5, 5), half size (3, 2, 1), down to
/// y = −0.5 — is open space: no floor, wall or crate reaches into it. Crates stand outside that volume
/// as obstacles a shot can hit.
/// </summary>
public static class TrainingRoom
{
    /// <summary>
    /// Height of a standing player's eye above the stand: the capsule mover rests its skin width
    /// (0.08) above the ground and the head sits 1.75 above the player's origin.
    /// </summary>
    public const float EyeAboveStand = 1.83f;

    /// <summary>Top of the player's stand, placed so a standing eye is level with the spawn volume's centre.</summary>
    public const float StandTop = 1.5f - EyeAboveStand;

    /// <summary>Height of the range floor in front of the stand.</summary>
    public const float RangeFloorY = -1.5f;

    /// <summary>Front edge of the stand (z).</summary>
    public const float StandFront = 2.5f;

    public const float HalfWidth = 9f;
    public const float BackWallZ = 16f;
    public const float RearWallZ = -6f;
    public const float CeilingY = 6f;

    /// <summary>Centre and half size of the volume targets appear in.</summary>
    public static readonly Vector3 SpawnCenter = new(0f, 1.5f, 5f);
    public static readonly Vector3 SpawnHalfSize = new(3f, 2f, 1f);

    /// <summary>Where the player's feet go.</summary>
    public static readonly Vector3 PlayerStart = new(0f, StandTop, 0f);

    /// <summary>The standing eye at the start, level with and facing the spawn volume's centre.</summary>
    public static readonly Vector3 EyeStart = PlayerStart + new Vector3(0f, EyeAboveStand, 0f);

    /// <summary>Centre of the floor area the walking targets of the tracking scene use.</summary>
    public static readonly Vector3 WalkCenter = new(0f, RangeFloorY, 8f);

    /// <summary>Half size of the walking area (x, unused, z).</summary>
    public static readonly Vector3 WalkHalfSize = new(4f, 0f, 2f);

    /// <summary>Builds the room under a new root object and returns it.</summary>
    /// <param name="clearWalkingArea">
    /// Moves the two crates that stand on the range floor behind the spawn volume out to the sides,
    /// so the walking area (<see cref="WalkCenter"/> ± <see cref="WalkHalfSize"/>) is free.
    /// </param>
    public static GameObject Build(bool clearWalkingArea = false)
    {
        var root = new GameObject("TrainingRoom");
        var floorMat = Textured(s_floorTexture.Value);
        var rangeMat = Textured(s_rangeTexture.Value);
        var wallMat = new Material(RoomPalette.Wall, "Wall");
        var backMat = new Material(RoomPalette.BackWall, "BackWall");
        var standMat = new Material(RoomPalette.Stand, "Stand");
        var edgeMat = new Material(RoomPalette.StandEdge, "StandEdge");
        var crateMat = new Material(RoomPalette.Crate, "Crate");
        var trimMat = new Material(RoomPalette.CrateTrim, "CrateTrim");

        float rangeDepth = BackWallZ - StandFront;
        float standDepth = StandFront - RearWallZ;

        // The stand the player walks on, and the range floor below it.
        Block(root, "Stand", new Vector3(0f, (StandTop + RangeFloorY) / 2f - 0.5f, (StandFront + RearWallZ) / 2f),
              new Vector3(HalfWidth * 2f, StandTop - RangeFloorY + 1f, standDepth), standMat);
        Block(root, "StandDeck", new Vector3(0f, StandTop - 0.05f, (StandFront + RearWallZ) / 2f),
              new Vector3(HalfWidth * 2f, 0.1f, standDepth), floorMat, tiling: new Vector2(HalfWidth * 2f, standDepth));
        Block(root, "StandEdge", new Vector3(0f, StandTop - 0.04f, StandFront - 0.1f), new Vector3(HalfWidth * 2f, 0.1f, 0.2f), edgeMat);
        Block(root, "RangeFloor", new Vector3(0f, RangeFloorY - 0.5f, (StandFront + BackWallZ) / 2f),
              new Vector3(HalfWidth * 2f, 1f, rangeDepth), rangeMat, tiling: new Vector2(HalfWidth * 2f, rangeDepth));

        // Walls and ceiling.
        float wallHeight = CeilingY - RangeFloorY;
        float wallMidY = (CeilingY + RangeFloorY) / 2f;
        float roomDepth = BackWallZ - RearWallZ;
        float roomMidZ = (BackWallZ + RearWallZ) / 2f;
        Block(root, "WallLeft", new Vector3(-HalfWidth - 0.5f, wallMidY, roomMidZ), new Vector3(1f, wallHeight, roomDepth), wallMat);
        Block(root, "WallRight", new Vector3(HalfWidth + 0.5f, wallMidY, roomMidZ), new Vector3(1f, wallHeight, roomDepth), wallMat);
        Block(root, "WallBack", new Vector3(0f, wallMidY, BackWallZ + 0.5f), new Vector3(HalfWidth * 2f + 2f, wallHeight, 1f), backMat);
        Block(root, "WallRear", new Vector3(0f, wallMidY, RearWallZ - 0.5f), new Vector3(HalfWidth * 2f + 2f, wallHeight, 1f), wallMat);
        Block(root, "Ceiling", new Vector3(0f, CeilingY + 0.5f, roomMidZ), new Vector3(HalfWidth * 2f + 2f, 1f, roomDepth), wallMat);

        // Light strips along the back wall give the range its depth.
        var stripMat = new Material(Color.White, "LightStrip") { Unlit = true };
        for (int i = -1; i <= 1; i++)
            Block(root, "LightStrip", new Vector3(i * 5f, CeilingY - 0.05f, 9f), new Vector3(0.4f, 0.1f, 12f), stripMat, collider: false);

        // Crates: obstacles beside and behind the spawn volume, never inside it.
        Crate(root, new Vector3(-5.5f, RangeFloorY, 5f), 1.4f, crateMat, trimMat, 12f);
        Crate(root, new Vector3(-5.5f, RangeFloorY + 1.4f, 5.2f), 0.9f, crateMat, trimMat, -8f);
        Crate(root, new Vector3(5.6f, RangeFloorY, 4.5f), 1.6f, crateMat, trimMat, -15f);
        if (clearWalkingArea)
        {
            Crate(root, new Vector3(6.4f, RangeFloorY, 11f), 1.2f, crateMat, trimMat, 30f);
            Crate(root, new Vector3(-6.6f, RangeFloorY, 11.5f), 1.5f, crateMat, trimMat, 5f);
        }
        else
        {
            Crate(root, new Vector3(2.5f, RangeFloorY, 9.5f), 1.2f, crateMat, trimMat, 30f);
            Crate(root, new Vector3(-3f, RangeFloorY, 10.5f), 1.5f, crateMat, trimMat, 5f);
        }

        // Sun and sky.
        var sun = new GameObject("Sun", root.Transform);
        sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>(l => { l.Color = RoomPalette.Sun; l.Intensity = 1.0f; });
        RenderSettings.AmbientLight = RoomPalette.Ambient;
        RenderSettings.Fog = true;
        RenderSettings.FogColor = RoomPalette.Fog;
        RenderSettings.FogStartDistance = 18f;
        RenderSettings.FogEndDistance = 60f;

        // Nothing in the room moves: one draw call per material instead of one per block.
        StaticBatching.Combine(root);
        return root;
    }

    /// <summary>
    /// A glass pane and a breakable crate on the range, beside the spawn volume: a shot that hits
    /// either breaks it (it still counts as a miss, like any obstacle).
    /// </summary>
    /// <param name="clearWalkingArea">Keeps the walking area free: the crate stands further out to the left.</param>
    public static void PlaceBreakables(bool clearWalkingArea = false)
    {
        GlassPaneTemplate.Create().Instantiate(new Vector3(5.2f, 0.6f, 8f), Rotation.Euler(0f, -20f, 0f));
        Vector3 crate = clearWalkingArea ? new Vector3(-5.6f, RangeFloorY + 0.4f, 8.4f) : new Vector3(-4.2f, RangeFloorY + 0.4f, 7.6f);
        BreakableCrateTemplate.Create().Instantiate(crate, Rotation.Euler(0f, 15f, 0f));
    }

    /// <summary>True if a floor point lies inside the walking area (height not checked).</summary>
    public static bool InWalkingArea(Vector3 p) =>
        MathF.Abs(p.X - WalkCenter.X) <= WalkHalfSize.X && MathF.Abs(p.Z - WalkCenter.Z) <= WalkHalfSize.Z;

    /// <summary>True if a point lies inside the target spawn volume.</summary>
    public static bool InSpawnVolume(Vector3 p)
    {
        Vector3 d = Vector3.Abs(p - SpawnCenter);
        return d.X <= SpawnHalfSize.X && d.Y <= SpawnHalfSize.Y && d.Z <= SpawnHalfSize.Z;
    }

    // Painted once per run and shared by every room, as the targets' meshes are: they never change
    // once painted, and a texture of its own per load was 64 KB of pixels to build and collect, and
    // one more upload to the window, on every scene load.
    private static readonly Lazy<Texture2D> s_floorTexture = new(() => GridTexture.Create(RoomPalette.Floor, RoomPalette.FloorGrid));
    private static readonly Lazy<Texture2D> s_rangeTexture = new(() => GridTexture.Create(RoomPalette.RangeFloor, RoomPalette.RangeGrid));

    private static Material Textured(Texture2D tex) => new(Color.White, "Grid") { MainTexture = tex };

    private static GameObject Block(GameObject root, string name, Vector3 center, Vector3 size, Material mat,
                                    Vector2? tiling = null, bool collider = true)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        Material m = mat;
        if (tiling is { } t)
            m = new Material(mat) { TextureScale = t };
        go.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Cube; r.Material = m; });
        if (collider) go.AddComponent<BoxCollider>();
        return go;
    }

    private static void Crate(GameObject root, Vector3 floorPoint, float size, Material body, Material trim, float yaw)
    {
        var crate = new GameObject("Crate", root.Transform);
        crate.Transform.Position = floorPoint + new Vector3(0f, size / 2f, 0f);
        crate.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        crate.Transform.LocalScale = new Vector3(size);
        crate.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Cube; r.Material = body; });
        crate.AddComponent<BoxCollider>();
        // Dark frame bars on the edges make the cube read as a crate.
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -0.47f : 0.47f;
            float sz = (i & 2) == 0 ? -0.47f : 0.47f;
            var bar = new GameObject("CrateEdge", crate.Transform);
            bar.Transform.LocalPosition = new Vector3(sx, 0f, sz);
            bar.Transform.LocalScale = new Vector3(0.08f, 1.01f, 0.08f);
            bar.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Cube; r.Material = trim; });
        }
        var band = new GameObject("CrateBand", crate.Transform);
        band.Transform.LocalScale = new Vector3(1.01f, 0.1f, 1.01f);
        band.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Cube; r.Material = trim; });
    }
}
