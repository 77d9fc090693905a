namespace Sightline.Engine.Rendering;

/// <summary>
/// A small state machine built in code, with named parameters, run by the host once per frame
/// after the late updates with game time (or real time with <see cref="UseUnscaledTime"/>).
/// <para>
/// Each update: the current state's normalized time advances by
/// dt × <see cref="Speed"/> × state speed (× its speed parameter) / duration; the state's events
/// whose time was passed fire (events at the entry time fire on the first update after entry);
/// its <see cref="AnimatorState.OnUpdate"/> runs; then the any-state transitions and the state's
/// own transitions are tried in the order they were added, and the first that holds switches
/// state: OnExit of the old state, OnEnter and OnUpdate(0) of the new one. One switch per update.
/// <see cref="Play(string, float)"/> switches at once.
/// </para>
/// <para>
/// Parameters must be declared (<see cref="AddBool"/>, <see cref="AddFloat"/>, …); using an
/// undeclared one logs a warning once and reads as zero / false. The first state added is the
/// default. Disabling the animator resets it to the default state and the parameters to their
/// defaults, unless <see cref="KeepStateOnDisable"/> is set.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<Parameter> _parameters = new(8);
    private readonly List<AnimatorState> _states = new(4);
    private readonly List<AnimatorTransition> _anyState = new(2);
    private readonly Dictionary<string, AnimationEventReceivers> _receivers = new(StringComparer.Ordinal);
    private int _receiversVersion = -1;
    private HashSet<string>? _warned;
    private AnimatorState? _current;
    private float _time;
    private bool _includeEntryEvents;

    internal int Slot = -1;

    public float Speed { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }
    public bool KeepStateOnDisable { get; set; }

    /// <summary>State entered when the animator starts or is reset (the first state added, unless set).</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState? CurrentState => _current;
    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>
    /// Moves whenever a parameter may have taken another value (a set, a consumed trigger, a reset
    /// to the defaults, a parameter added); while it stands still every parameter holds what it
    /// held, so a behaviour that wrote a value can tell it is still there without looking it up.
    /// </summary>
    public int ParameterVersion { get; private set; }

    /// <summary>Always false: switches are immediate.</summary>
    public bool IsInTransition => false;

    /// <summary>Raised with the function name of every named animation event.</summary>
    public event Action<string>? EventFired;

    public AnimatorState AddState(string name, float duration = 1f, bool loop = false)
    {
        if (GetState(name) is not null) throw new ArgumentException($"The animator already has a state named '{name}'.", nameof(name));
        var s = new AnimatorState(name, duration, loop);
        _states.Add(s);
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? GetState(string name)
    {
        for (int i = 0; i < _states.Count; i++) if (_states[i].Name == name) return _states[i];
        return null;
    }

    public bool HasState(string name) => GetState(name) is not null;

    /// <summary>A transition tried from every state, before the current state's own.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(null, destination);
        _anyState.Add(t);
        return t;
    }

    public void AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public void AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public void AddInteger(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public void AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException($"The animator already has a parameter named '{name}'.", nameof(name));
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new Parameter(type, defaultValue, defaultValue));
        ParameterVersion++;
    }

    public bool HasParameter(string name) => _parameterIndex.ContainsKey(name);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;
    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);
    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);
    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    /// <summary>Switches to <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        AnimatorState? s = GetState(stateName);
        if (s is null)
        {
            Warn(stateName, $"[Animator] State '{stateName}' could not be found.");
            return;
        }
        Enter(s, normalizedTime);
    }

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        EnsureState();
        if (_current is null) return new AnimatorStateInfo("", 0f, 0f, false, 0f);
        return new AnimatorStateInfo(_current.Name, _time, _current.Duration, _current.Loop, StateSpeed(_current));
    }

    /// <summary>Back to the default state at time 0 and every parameter at its default.</summary>
    public void Rebind()
    {
        for (int i = 0; i < _parameters.Count; i++)
        {
            Parameter p = _parameters[i];
            _parameters[i] = p with { Value = p.Default };
        }
        ParameterVersion++;
        _current = null;
        _time = 0f;
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds now (besides the host's per-frame update).</summary>
    public void Update(float deltaTime) => Tick(deltaTime);

    protected internal override void OnEnable() => Host.Render.Add(this);

    protected internal override void OnDisable()
    {
        Host.Render.Remove(this);
        if (!KeepStateOnDisable) Rebind();
    }

    internal void Tick(float dt)
    {
        if (_receiversVersion != GameObject.ComponentVersion) PrepareEventReceivers();
        EnsureState();
        AnimatorState? s = _current;
        if (s is null) return;
        float prev = _time;
        float speed = StateSpeed(s);
        float advance = s.Duration > 0f ? dt * speed / s.Duration : (speed > 0f ? float.PositiveInfinity : 0f);
        float next = prev + advance;
        if (float.IsPositiveInfinity(next)) next = s.Loop ? prev + 1f : 1f;
        if (next < 0f) next = 0f;
        _time = next;
        bool includeEntry = _includeEntryEvents;
        _includeEntryEvents = false;
        FireEvents(s, prev, next, includeEntry);
        if (_current != (object)s) return; // an event switched state
        CallUpdate(s);
        if (_current != (object)s) return;
        AnimatorTransition? fire = null;
        for (int i = 0; i < _anyState.Count && fire is null; i++)
        {
            AnimatorTransition t = _anyState[i];
            if (!t.CanTransitionToSelf && t.Destination == s) continue;
            if (Holds(t, s, prev)) fire = t;
        }
        for (int i = 0; i < s.Transitions.Count && fire is null; i++)
            if (Holds(s.Transitions[i], s, prev)) fire = s.Transitions[i];
        if (fire is null) return;
        ConsumeTriggers(fire);
        Enter(fire.Destination, 0f);
    }

    private void EnsureState()
    {
        if (_current is null && DefaultState is not null) Enter(DefaultState, 0f);
    }

    private void Enter(AnimatorState s, float normalizedTime)
    {
        AnimatorState? old = _current;
        if (old is not null) Invoke(old.OnExit, "OnExit");
        _current = s;
        _time = MathF.Max(0f, normalizedTime);
        _includeEntryEvents = true;
        Invoke(s.OnEnter, "OnEnter");
        if (_current != (object)s) return;
        CallUpdate(s);
    }

    private void CallUpdate(AnimatorState s)
    {
        if (s.OnUpdate is null) return;
        try { s.OnUpdate(CycleTime(s, _time)); }
        catch (Exception ex) { Host.Log.Exception(ex, "Animator.OnUpdate"); }
    }

    private float StateSpeed(AnimatorState s)
    {
        float speed = Speed * s.Speed;
        if (s.SpeedParameter is not null) speed *= GetFloat(s.SpeedParameter);
        return speed;
    }

    private static float CycleTime(AnimatorState s, float t)
    {
        if (!s.Loop) return MathF.Min(t, 1f);
        return t - MathF.Floor(t);
    }

    private void FireEvents(AnimatorState s, float prev, float next, bool includeStart)
    {
        var events = s.Events;
        if (events.Count == 0) return;
        int lastCycle = s.Loop ? (int)MathF.Floor(next) : 0;
        for (int k = s.Loop ? (int)MathF.Floor(prev) : 0; k <= lastCycle; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float at = k + events[i].NormalizedTime;
                bool passed = (at > prev || (includeStart && at == prev)) && at <= next;
                if (!passed) continue;
                Fire(s, events[i]);
                if (_current != (object)s) return;
            }
        }
    }

    private void Fire(AnimatorState s, in AnimationEvent e)
    {
        if (e.Callback is not null)
        {
            Invoke(e.Callback, "event");
            return;
        }
        string name = e.FunctionName!;
        bool received = EventFired is not null;
        try { EventFired?.Invoke(name); }
        catch (Exception ex) { Host.Log.Exception(ex, "Animator.EventFired"); }
        AnimationEventReceivers receivers = ReceiversOf(name);
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed) continue;
            Action? call = receivers.At(GameObject, i);
            if (call is null) continue;
            received = true;
            try { call(); }
            catch (Exception ex) { Host.Log.Exception(ex, $"{b.GetType().Name}.{name}"); }
        }
        if (!received) Warn("event:" + name, $"[Animator] AnimationEvent '{name}' on state '{s.Name}' has no receiver.");
    }

    /// <summary>
    /// Binds the receivers of every named event of every state, on the first update and again
    /// after the object's components change, so that no event's first firing pays for it.
    /// </summary>
    private void PrepareEventReceivers()
    {
        _receiversVersion = GameObject.ComponentVersion;
        for (int s = 0; s < _states.Count; s++)
        {
            var events = _states[s].Events;
            for (int i = 0; i < events.Count; i++)
                if (events[i].FunctionName is string name) ReceiversOf(name).Prepare(GameObject);
        }
    }

    private AnimationEventReceivers ReceiversOf(string name)
    {
        if (!_receivers.TryGetValue(name, out AnimationEventReceivers? receivers))
        {
            receivers = new AnimationEventReceivers(name);
            _receivers.Add(name, receivers);
        }
        return receivers;
    }

    private bool Holds(AnimatorTransition t, AnimatorState source, float prev)
    {
        if (t.HasExitTime)
        {
            bool reached = source.Loop && t.ExitTime < 1f
                ? _time - MathF.Floor(_time) >= t.ExitTime || MathF.Floor(_time) > MathF.Floor(prev)
                : _time >= t.ExitTime;
            if (!reached) return false;
        }
        var conditions = t.Conditions;
        int[] slots = t.ParameterSlots(_parameterIndex, _parameters.Count);
        for (int i = 0; i < conditions.Count; i++)
        {
            AnimatorCondition c = conditions[i];
            int index = slots[i];
            if (index < 0)
            {
                Warn(c.Parameter, $"[Animator] Parameter '{c.Parameter}' does not exist.");
                return false;
            }
            float v = _parameters[index].Value;
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        int[] slots = t.ParameterSlots(_parameterIndex, _parameters.Count);
        for (int i = 0; i < slots.Length; i++)
        {
            int index = slots[i];
            if (index < 0) continue;
            Parameter p = _parameters[index];
            if (p.Type != AnimatorParameterType.Trigger) continue;
            _parameters[index] = p with { Value = 0f };
            ParameterVersion++;
        }
    }

    private void Set(string name, float value, AnimatorParameterType type)
    {
        if (!_parameterIndex.TryGetValue(name, out int index))
        {
            Warn(name, $"[Animator] Parameter '{name}' does not exist.");
            return;
        }
        Parameter p = _parameters[index];
        if (!Compatible(p.Type, type))
        {
            Warn(name, $"[Animator] Parameter '{name}' is a {p.Type}, not a {type}.");
            return;
        }
        _parameters[index] = p with { Value = value };
        ParameterVersion++;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        if (!_parameterIndex.TryGetValue(name, out int index))
        {
            Warn(name, $"[Animator] Parameter '{name}' does not exist.");
            return 0f;
        }
        return _parameters[index].Value;
    }

    // Bools and triggers share storage; so do ints and floats (read through the other kind's getter).
    private static bool Compatible(AnimatorParameterType declared, AnimatorParameterType used) =>
        declared == used
        || (declared is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && used is AnimatorParameterType.Bool or AnimatorParameterType.Trigger)
        || (declared is AnimatorParameterType.Int or AnimatorParameterType.Float && used is AnimatorParameterType.Int or AnimatorParameterType.Float);

    private void Warn(string key, string text)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Host.Log.Warning(text);
    }

    private void Invoke(Action? action, string what)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception ex) { Host.Log.Exception(ex, $"Animator.{what}"); }
    }

    private readonly record struct Parameter(AnimatorParameterType Type, float Value, float Default);
}
