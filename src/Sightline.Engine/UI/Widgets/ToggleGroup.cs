/*
 * Turns the other toggles off when one turns on, and picks one at start if needed. Toggles
 * register when enabled and unregister when disabled. A toggle stores its own state before calling
 * NotifyToggleOn, which writes through the others' setters.
 */
namespace Sightline.Engine.UI;

/// <summary>Keeps at most one of its toggles on (exactly one, at start, unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> _toggles = new(4);

    /// <summary>Whether all toggles may be off.</summary>
    public bool AllowSwitchOff { get; set; }

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        for (int i = 0; i < _toggles.Count; i++)
        {
            Toggle t = _toggles[i];
            if (ReferenceEquals(t, on)) continue;
            // The caller already reads as on, so AnyTogglesOn stays true and this toggle does not
            // switch itself back on.
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (Toggle t in _toggles) if (t.IsOn) return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (Toggle t in _toggles) if (t.IsOn) return t;
        return null;
    }

    public List<Toggle> ActiveToggles()
    {
        var list = new List<Toggle>();
        foreach (Toggle t in _toggles) if (t.IsOn) list.Add(t);
        return list;
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = AllowSwitchOff;
        // Otherwise the last toggle switched off would find none on and turn itself back on.
        AllowSwitchOff = true;
        // Loops over a copy because a listener may disable a toggle, which removes it from the
        // list.
        foreach (Toggle t in _toggles.ToArray())
        {
            if (notify) t.IsOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        AllowSwitchOff = old;
    }

    protected internal override void Start()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].IsOn = true;
    }
}
