namespace Rondo.Engine.UI;

/// <summary>
/// An on/off control. A tap flips it; in a <see cref="ToggleGroup"/> turning one on turns the others off, and
/// the last one on stays on unless the group allows switching off. <see cref="Graphic"/> (the check mark)
/// shows while it is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public UIEvent<bool> OnValueChanged { get; } = new();

    private Graphic? _graphic;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            PlayEffect(instant: true);
        }
    }

    /// <summary>Seconds the check mark takes to fade in or out; 0 switches at once.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (ReferenceEquals(_group, value))
            {
                return;
            }

            _group?.UnregisterToggle(this);
            _group = value;
            if (_group != null && IsActiveAndEnabled)
            {
                _group.RegisterToggle(this);
                if (_isOn)
                {
                    _group.NotifyToggleOn(this);
                }
            }
        }
    }

    /// <summary>Sets the value without calling the listeners (the group still keeps its rule).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData) => InternalToggle();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (_group != null)
        {
            _group.RegisterToggle(this);
            if (_isOn)
            {
                _group.NotifyToggleOn(this, notify: false);
            }
        }

        PlayEffect(instant: true);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.UnregisterToggle(this);
    }

    private void InternalToggle()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        IsOn = !_isOn;
    }

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        if (_group != null && _group.IsActiveAndEnabled && IsActiveAndEnabled)
        {
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }

        PlayEffect(instant: !IsActiveAndEnabled);
        if (notify && value == _isOn)
        {
            OnValueChanged.Invoke(_isOn);
        }
    }

    private void PlayEffect(bool instant)
    {
        if (Graphic == null)
        {
            return;
        }

        var target = Color.White.WithAlpha(_isOn ? 1f : 0f);
        Graphic.CrossFadeColor(target, instant ? 0 : FadeDuration);
    }
}

/// <summary>Keeps at most one of its toggles on, and (unless <see cref="AllowSwitchOff"/>) exactly one.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    public void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Turns every other toggle off, calling their listeners when <paramref name="notify"/>.</summary>
    public void NotifyToggleOn(Toggle toggle, bool notify = true)
    {
        foreach (var t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle))
            {
                continue;
            }

            if (notify)
            {
                t.IsOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.IsOn);

    public void SetAllTogglesOff(bool notify = true)
    {
        bool old = AllowSwitchOff;
        AllowSwitchOff = true;
        try
        {
            foreach (var t in _toggles.ToArray())
            {
                if (notify)
                {
                    t.IsOn = false;
                }
                else
                {
                    t.SetIsOnWithoutNotify(false);
                }
            }
        }
        finally
        {
            AllowSwitchOff = old;
        }
    }

    /// <summary>Switches the first toggle on when none is and switching off is not allowed; keeps only the first of several on.</summary>
    public void EnsureValidState()
    {
        if (!AllowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0)
        {
            _toggles[0].IsOn = true;
        }

        var on = ActiveToggles().ToList();
        if (on.Count > 1)
        {
            NotifyToggleOn(on[0]);
        }
    }

    /// <summary>Checked once the toggles that wake with the group have registered (they enable after it).</summary>
    protected internal override void Start() => EnsureValidState();
}
