namespace Whisk.Platform.Ui;

/// <summary>
/// An on/off switch flipped by a click. <see cref="Checkmark"/> is enabled while on. In a <see cref="ToggleGroup"/>
/// turning one on turns the others off, and an on toggle cannot be clicked off unless the group allows it.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _checkmark;

    public Toggle() => OnValueChanged = new UiEvent<bool>(this);

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>The graphic shown while on.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            UpdateVisuals();
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            _group?.Unregister(this);
            _group = value;
            _group?.Register(this);
            if (_isOn)
            {
                _group?.NotifyOn(this);
            }
        }
    }

    public UiEvent<bool> OnValueChanged { get; }

    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !CanAct)
        {
            return;
        }

        if (_isOn && _group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !_isOn;
    }

    protected internal override void Awake()
    {
        base.Awake();
        UpdateVisuals();
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);

    private void Set(bool on, bool notify)
    {
        if (_isOn == on)
        {
            return;
        }

        _isOn = on;
        UpdateVisuals();
        if (on)
        {
            _group?.NotifyOn(this);
        }

        if (notify)
        {
            OnValueChanged.Invoke(on);
        }
    }

    private void UpdateVisuals()
    {
        if (_checkmark is { IsDestroyed: false } && _checkmark.Enabled != _isOn)
        {
            _checkmark.Enabled = _isOn;
        }
    }
}
