namespace Rondo.Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

public enum Transition
{
    None,

    /// <summary>Tints the target graphic with the colour of the state.</summary>
    ColorTint,

    /// <summary>Swaps the target image's sprite for the state's.</summary>
    SpriteSwap,
}

/// <summary>The tints of the five states; each is multiplied by <see cref="ColorMultiplier"/>.</summary>
public record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Selected, Color Disabled, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    public static ColorBlock Default => new(
        Color.White,
        new Color(0.92f, 0.92f, 0.92f),
        new Color(0.78f, 0.78f, 0.78f),
        Color.White,
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>The sprites of the states other than normal (the normal one is the image's own).</summary>
public record struct SpriteState(string? Highlighted, string? Pressed, string? Selected, string? Disabled);

/// <summary>
/// Base of the controls the pointer works: it tracks hover, press and selection and moves between the
/// states normal, highlighted, pressed, selected and disabled (not interactable, itself or through a canvas
/// group). Each change calls <see cref="DoStateTransition"/>, which tints the target graphic by default;
/// override it for other looks, or listen to <see cref="StateChanged"/>.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private bool _interactable = true;
    private bool _groupsAllow = true;
    private bool _hasState;
    private string? _normalSprite;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
            {
                return;
            }

            _interactable = value;
            if (!value && EventSystem.Current?.SelectedObject == SceneObject)
            {
                EventSystem.Current.SetSelectedObject(null);
            }

            Evaluate(instant: false);
        }
    }

    public Transition Transition { get; set; } = Transition.ColorTint;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SpriteState SpriteState { get; set; }

    private Graphic? _targetGraphic;

    /// <summary>The graphic the transition tints (usually the background image).</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value))
            {
                return;
            }

            _targetGraphic = value;
            if (_targetGraphic is Image image)
            {
                _normalSprite = image.Sprite;
            }

            if (IsActiveAndEnabled && _hasState)
            {
                DoStateTransition(CurrentState, instant: true);
            }
        }
    }

    /// <summary>Pressing selects the control (it shows the selected state until something else is pressed).</summary>
    public bool SelectOnPress { get; set; } = true;

    public SelectionState CurrentState { get; private set; }

    /// <summary>Raised after each state change with the new state.</summary>
    public event Action<SelectionState>? StateChanged;

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    protected bool HasSelection { get; private set; }

    /// <summary>Interactable itself and under no non-interactable canvas group.</summary>
    public bool IsInteractable() => _interactable && _groupsAllow;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable())
        {
            return;
        }

        if (SelectOnPress)
        {
            eventData.EventSystem.SetSelectedObject(SceneObject);
        }

        IsPointerDown = true;
        Evaluate(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        Evaluate(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        Evaluate(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        Evaluate(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        Evaluate(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        Evaluate(instant: false);
    }

    /// <summary>Makes this the selected object of the event system.</summary>
    public void Select() => EventSystem.Ensure(Runtime.Host).SetSelectedObject(SceneObject);

    /// <summary>The state from the flags: disabled, then pressed, highlighted, selected, normal.</summary>
    protected virtual SelectionState ComputeState()
    {
        if (!IsInteractable())
        {
            return SelectionState.Disabled;
        }

        if (IsPointerDown && IsPointerInside)
        {
            return SelectionState.Pressed;
        }

        if (IsPointerInside)
        {
            return SelectionState.Highlighted;
        }

        return HasSelection ? SelectionState.Selected : SelectionState.Normal;
    }

    /// <summary>Shows a state. The base tints <see cref="TargetGraphic"/> or swaps its sprite; <paramref name="instant"/> skips the fade.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        switch (Transition)
        {
            case Transition.ColorTint:
                if (TargetGraphic != null)
                {
                    var c = Colors.For(state) * Colors.ColorMultiplier;
                    TargetGraphic.CrossFadeColor(c, instant ? 0 : Colors.FadeDuration, ignoreTimeScale: true);
                }

                break;
            case Transition.SpriteSwap:
                if (TargetGraphic is Image image)
                {
                    string? sprite = state switch
                    {
                        SelectionState.Highlighted => SpriteState.Highlighted,
                        SelectionState.Pressed => SpriteState.Pressed,
                        SelectionState.Selected => SpriteState.Selected,
                        SelectionState.Disabled => SpriteState.Disabled,
                        _ => null,
                    };
                    image.Sprite = sprite ?? _normalSprite;
                }

                break;
        }
    }

    /// <summary>Recomputes the state and shows it when it changed.</summary>
    protected void Evaluate(bool instant)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }

        var state = ComputeState();
        if (_hasState && state == CurrentState)
        {
            return;
        }

        _hasState = true;
        CurrentState = state;
        DoStateTransition(state, instant);
        StateChanged?.Invoke(state);
    }

    protected internal override void Awake()
    {
        RectTransform.Of(SceneObject);
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        _groupsAllow = CanvasGroup.AllowsInteraction(Transform);
        if (TargetGraphic is Image image)
        {
            _normalSprite = image.Sprite;
        }

        _hasState = false;
        Evaluate(instant: true);
    }

    protected internal override void OnDisable()
    {
        IsPointerDown = false;
        IsPointerInside = false;
        HasSelection = false;
        _hasState = false;
        DoStateTransition(SelectionState.Normal, instant: true);
    }

    /// <summary>Follows canvas groups that change their interactable switch.</summary>
    protected internal override void LateUpdate()
    {
        bool allow = CanvasGroup.AllowsInteraction(Transform);
        if (allow != _groupsAllow)
        {
            _groupsAllow = allow;
            Evaluate(instant: false);
        }
    }
}

/// <summary>A selectable that raises <see cref="OnClick"/> when tapped (pressed and released on it without a drag).</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>The click listeners, called in the order they were added.</summary>
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button from code, as a tap would (nothing when inactive or not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        OnClick.Invoke();
    }
}
