namespace Sightline.Engine.Rendering;

public enum AnimatorConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,
    /// <summary>The bool is not set.</summary>
    IfNot,
    /// <summary>The number is greater than the threshold.</summary>
    Greater,
    /// <summary>The number is less than the threshold.</summary>
    Less,
    /// <summary>The integer equals the threshold.</summary>
    Equals,
    /// <summary>The integer differs from the threshold.</summary>
    NotEqual,
}
