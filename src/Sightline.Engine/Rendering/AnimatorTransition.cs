namespace Sightline.Engine.Rendering;

/// <summary>
/// A switch from one state (or from any state) to <see cref="Destination"/>. It fires on the first
/// update at which every condition holds and, with <see cref="HasExitTime"/>, the source state has
/// reached <see cref="ExitTime"/> (normalized; on a looping state an exit time below 1 is met once
/// per cycle). A transition with neither conditions nor exit time fires at once. Switches are
/// immediate (no blending). Firing resets the triggers its conditions use.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new(2);

    internal AnimatorTransition(AnimatorState? source, AnimatorState destination)
    {
        Source = source;
        Destination = destination;
    }

    /// <summary>The state it leaves (null for an any-state transition).</summary>
    public AnimatorState? Source { get; }

    public AnimatorState Destination { get; }
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;

    /// <summary>For any-state transitions: whether it may fire while already in the destination (restarting it).</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    // The animator's parameter slot of each condition (-1: not declared), looked up by name once:
    // parameters are only ever added, so a slot found stays right, and the slots are looked up
    // again when conditions or parameters were added since.
    private int[] _slots = Array.Empty<int>();
    private int _slotsParameterCount = -1;

    /// <summary>The slot of each condition's parameter in <paramref name="index"/>, which holds <paramref name="parameterCount"/> names.</summary>
    internal int[] ParameterSlots(Dictionary<string, int> index, int parameterCount)
    {
        if (_slots.Length == _conditions.Count && _slotsParameterCount == parameterCount) return _slots;
        if (_slots.Length != _conditions.Count) _slots = new int[_conditions.Count];
        for (int i = 0; i < _slots.Length; i++)
            _slots[i] = index.TryGetValue(_conditions[i].Parameter, out int slot) ? slot : -1;
        _slotsParameterCount = parameterCount;
        return _slots;
    }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition WhenTrigger(string trigger) => When(trigger, AnimatorConditionMode.If);

    public AnimatorTransition WhenBool(string parameter, bool value) => When(parameter, value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot);

    public AnimatorTransition WhenGreater(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Greater, threshold);

    public AnimatorTransition WhenLess(string parameter, float threshold) => When(parameter, AnimatorConditionMode.Less, threshold);

    /// <summary>Waits for the source state to reach <paramref name="exitTime"/> (normalized).</summary>
    public AnimatorTransition AfterExitTime(float exitTime = 1f)
    {
        HasExitTime = true;
        ExitTime = exitTime;
        return this;
    }
}
