namespace Sightline.Engine.Physics;

/// <summary>
/// A set of layers as a bit mask: bit i set means layer i (<see cref="GameObject.Layer"/>) is
/// included. Converts to and from <see cref="int"/>. Layer names live in the current host's
/// physics world; "Default" = 0, "TransparentFX" = 1, "Ignore Raycast" = 2, "Water" = 4 and
/// "UI" = 5 are set from the start.
/// </summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    public int Value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>The mask of the named layers; unknown names are skipped.</summary>
    public static int GetMask(params string[] layerNames) => GetMask(new ReadOnlySpan<string>(layerNames));

    /// <inheritdoc cref="GetMask(string[])"/>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
    {
        PhysicsWorld world = GameHost.Current.Physics;
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = world.NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer index of a name, or −1 when no layer has it.</summary>
    public static int NameToLayer(string layerName) => GameHost.Current.Physics.NameToLayer(layerName);

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer) => GameHost.Current.Physics.LayerToName(layer);

    /// <summary>Names a layer (0–31) in the current host.</summary>
    public static void SetLayerName(int layer, string name) => GameHost.Current.Physics.SetLayerName(layer, name);

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => Value == other.Value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override readonly int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
}
