using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.Flow;

/// <summary>
/// A list of expandable elements of which at most one is open (their toggles share a group that allows all off).
/// An element grows to its open height and shrinks back with a short eased transition, which can be switched off
/// to set every element at once.
/// </summary>
public sealed class SimulationAccordion : Component
{
    private readonly List<SimulationAccordionElement> _elements = new();

    /// <summary>When false, elements open and close at once.</summary>
    public bool TransitionEnabled { get; set; } = true;

    /// <summary>Seconds an element takes to open or close.</summary>
    public float Duration { get; set; } = 0.22f;

    public IReadOnlyList<SimulationAccordionElement> Elements => _elements;

    public void Add(SimulationAccordionElement element)
    {
        if (!_elements.Contains(element))
        {
            _elements.Add(element);
        }
    }

    public void Remove(SimulationAccordionElement element) => _elements.Remove(element);

    /// <summary>Sets every element's height to what its toggle says now, without a transition.</summary>
    public void SnapAll()
    {
        foreach (var element in _elements)
        {
            element.Apply(element.IsOpen, instant: true);
        }
    }
}

/// <summary>
/// One expandable element of a <see cref="SimulationAccordion"/>: its toggle (the element's header) opens and closes
/// it; open, its body shows and its layout height grows to <see cref="ExpandedHeight"/>.
/// </summary>
public sealed class SimulationAccordionElement : Component
{
    private readonly Action<bool> _onToggle;
    private Tween? _tween;

    public SimulationAccordionElement() => _onToggle = isOn => Apply(isOn, instant: false);

    public Toggle? Toggle { get; set; }

    public LayoutElement? Layout { get; set; }

    /// <summary>What shows only while the element is open (or opening, or closing).</summary>
    public SceneObject? Body { get; set; }

    public float CollapsedHeight { get; set; } = 200f;

    public float ExpandedHeight { get; set; } = 600f;

    public SimulationAccordion? Accordion { get; private set; }

    public bool IsOpen => Toggle?.IsOn == true;

    /// <summary>The element's layout height now (it moves during a transition).</summary>
    public float CurrentHeight => Layout?.PreferredHeight ?? CollapsedHeight;

    /// <summary>Joins <paramref name="accordion"/> and puts the toggle in <paramref name="group"/>.</summary>
    public void Attach(SimulationAccordion? accordion, ToggleGroup? group)
    {
        if (!ReferenceEquals(Accordion, accordion))
        {
            Accordion?.Remove(this);
            Accordion = accordion;
            accordion?.Add(this);
        }

        if (Toggle != null)
        {
            Toggle.Group = group;
        }
    }

    /// <summary>Opens or closes the element; at once when told, when the accordion's transition is off, or when inactive.</summary>
    public void Apply(bool open, bool instant)
    {
        _tween?.Kill();
        _tween = null;
        if (Layout == null)
        {
            return;
        }

        float target = open ? ExpandedHeight : CollapsedHeight;
        bool now = instant || Accordion is not { TransitionEnabled: true } || !SceneObject.ActiveInHierarchy;
        if (open)
        {
            Body?.SetActive(true);
        }

        if (now)
        {
            Layout.PreferredHeight = target;
            Body?.SetActive(open);
            return;
        }

        var layout = Layout;
        var body = Body;
        _tween = Tween.To(() => layout.PreferredHeight, h => layout.PreferredHeight = h, target, Accordion!.Duration)
            .SetEase(Ease.OutCubic)
            .SetUpdate(true)
            .SetTarget(this)
            .OnComplete(() =>
            {
                _tween = null;
                if (!open)
                {
                    body?.SetActive(false);
                }
            });
    }

    protected override void OnEnable() => Toggle?.OnValueChanged.AddListener(_onToggle);

    protected override void OnDisable()
    {
        Toggle?.OnValueChanged.RemoveListener(_onToggle);
        if (_tween != null)
        {
            // A transition cut short ends where it was going.
            _tween.Kill();
            _tween = null;
            Apply(IsOpen, instant: true);
        }
    }

    protected override void OnDestroy()
    {
        _tween?.Kill();
        Accordion?.Remove(this);
    }
}
