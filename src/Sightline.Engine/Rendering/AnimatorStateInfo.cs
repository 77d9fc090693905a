namespace Sightline.Engine.Rendering;

/// <summary>
/// The current state of an <see cref="Animator"/>. <see cref="NormalizedTime"/> counts cycles: its
/// whole part is the number of completed loops, and it keeps growing past 1 on a non-looping
/// state that has ended.
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => Name == name;
}
