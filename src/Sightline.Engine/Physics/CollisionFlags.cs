namespace Sightline.Engine.Physics;

/// <summary>Where a <see cref="CharacterController.Move"/> touched something.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,

    /// <summary>A wall, a crate side, or a slope too steep to walk.</summary>
    Sides = 1,

    /// <summary>Something above (a contact normal pointing down).</summary>
    Above = 2,

    /// <summary>Walkable ground below (normal within the slope limit of up).</summary>
    Below = 4,
}
