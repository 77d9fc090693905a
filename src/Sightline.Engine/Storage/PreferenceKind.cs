namespace Sightline.Engine.Storage;

/// <summary>The type a preference was written with; reads of another type see the default.</summary>
public enum PreferenceKind
{
    Float = 0,
    Int = 1,
    String = 2,
}
