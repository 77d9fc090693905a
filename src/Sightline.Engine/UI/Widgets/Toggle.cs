namespace Sightline.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/>; <see cref="Graphic"/> (the check mark) is
/// shown when on. In a <see cref="ToggleGroup"/> turning one on turns the others off, and the last
/// one cannot be turned off unless the group allows it.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown when on (faded out when off).</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            if (IsActiveAndEnabled) value?.Register(this);
            if (_group is not null && _isOn && IsActiveAndEnabled) _group.NotifyToggleOn(this, true);
            PlayEffect(true);
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (_group is not null && _group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        PlayEffect(false);
        if (notify) OnValueChanged.Invoke(_isOn);
    }

    private void PlayEffect(bool instant) => Graphic?.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsLeft(eventData) || !IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        PlayEffect(true);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }
}
