using System.Collections;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>The trigger names of a tab's look, one per selection state.</summary>
public sealed class AnimationTriggers
{
    public string Normal { get; set; } = "Normal";
    public string Highlighted { get; set; } = "Highlighted";
    public string Pressed { get; set; } = "Pressed";
    public string Selected { get; set; } = "Selected";
    public string Disabled { get; set; } = "Disabled";

    public string For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Selected => Selected,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the tab toggles. The toolkit's colour or sprite transition is replaced: while the tab is not active, each
/// selection-state change fires the matching trigger (<see cref="TriggerFired"/>); an active tab fires none.
/// </summary>
public abstract class GroupedToggleBase : Selectable
{
    public AnimationTriggers AnimationTriggers { get; } = new();

    public bool IsToggleActive { get; protected set; }

    /// <summary>The trigger set last (the others are reset when one fires).</summary>
    public string? CurrentTrigger { get; private set; }

    /// <summary>Raised with each trigger fired.</summary>
    public event Action<string>? TriggerFired;

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        if (IsToggleActive || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        var trigger = AnimationTriggers.For(state);
        if (string.IsNullOrEmpty(trigger))
        {
            return;
        }

        CurrentTrigger = trigger;
        TriggerFired?.Invoke(trigger);
    }
}

/// <summary>A switch animation of a tab (shown when it turns on or off).</summary>
public abstract class UISwitchTweenAnimation : Component
{
    public abstract void SwitchState(bool active, bool instantly);
}

/// <summary>
/// A tab toggle: a tap switches it on (and plays "button_tap"); its group switches the others off. Its change
/// notifications carry the new state; while they run, <see cref="WasSwitchedInstantly"/> tells how it switched.
/// </summary>
public sealed class GroupedToggle : GroupedToggleBase, IPointerClickHandler
{
    private bool _stateInitialized;

    public GroupedToggleGroup? ToggleGroup { get; set; }

    /// <summary>The change notification listeners attach to.</summary>
    public UIEvent<bool> UOnToggle { get; } = new();

    public event Action<bool>? OnToggle;

    public List<UISwitchTweenAnimation> SwitchAnimations { get; } = new();

    /// <summary>A locked tab ignores taps.</summary>
    public bool IsLocked { get; set; }

    /// <summary>Set only while the toggle's notifications run.</summary>
    public bool? WasSwitchedInstantly { get; private set; }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsLocked)
        {
            return;
        }

        SwitchState(true, false);
        AudioHandler.PlaySound(AudioConstants.Button_tap);
    }

    public void TurnOn() => SwitchState(true, false);

    public void SwitchState(bool active, bool instantly)
    {
        if (_stateInitialized && IsToggleActive == active)
        {
            return;
        }

        IsToggleActive = active;
        _stateInitialized = true;
        WasSwitchedInstantly = instantly;
        UOnToggle.Invoke(active);
        try
        {
            OnToggle?.Invoke(active);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }

        WasSwitchedInstantly = null;
        foreach (var animation in SwitchAnimations)
        {
            animation?.SwitchState(active, instantly);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        ToggleGroup?.Add(this);
    }
}

/// <summary>A radio group of tab toggles: exactly one is on; the first registered starts on.</summary>
public sealed class GroupedToggleGroup : Component
{
    private readonly List<GroupedToggle> _toggles = new();
    private readonly Dictionary<GroupedToggle, Action<bool>> _handlers = new(ReferenceEqualityComparer.Instance);
    private GroupedToggle? _currentActiveToggle;
    private bool _switchingOnDisable;

    public bool SwitchToFirstOnDisable { get; set; } = true;

    /// <summary>Raised when the player switches to another tab (not when switched instantly or on disable).</summary>
    public UIEvent UOnUniqueToggle { get; } = new();

    public IReadOnlyList<GroupedToggle> Toggles => _toggles;

    public GroupedToggle? CurrentActiveToggle => _currentActiveToggle;

    public void Add(GroupedToggle toggle)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        if (_toggles.Contains(toggle))
        {
            return;
        }

        _toggles.Add(toggle);
        Action<bool> handler = on => OnToggleChanged(toggle, on);
        _handlers[toggle] = handler;
        toggle.OnToggle += handler;
        if (_toggles.Count == 1)
        {
            _currentActiveToggle = toggle;
            toggle.SwitchState(true, true);
        }
        else
        {
            toggle.SwitchState(false, true);
        }
    }

    protected override void OnDisable()
    {
        if (!SwitchToFirstOnDisable)
        {
            return;
        }

        _switchingOnDisable = true;
        try
        {
            _currentActiveToggle = _toggles.Count > 0 ? _toggles[0] : null;
            foreach (var toggle in _toggles.ToArray())
            {
                toggle.SwitchState(ReferenceEquals(toggle, _currentActiveToggle), true);
            }
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
        finally
        {
            _switchingOnDisable = false;
        }
    }

    private void OnToggleChanged(GroupedToggle toggle, bool on)
    {
        if (!on)
        {
            return;
        }

        if (!ReferenceEquals(toggle, _currentActiveToggle) && !_switchingOnDisable && toggle.WasSwitchedInstantly != true)
        {
            UOnUniqueToggle.Invoke();
        }

        _currentActiveToggle = toggle;
        foreach (var t in _toggles.ToArray())
        {
            t.SwitchState(ReferenceEquals(t, _currentActiveToggle), false);
        }
    }
}

/// <summary>Cross-fades two canvas groups: <see cref="Active"/> shows while the tab is on, <see cref="Disabled"/> while it is off.</summary>
public sealed class CanvasGroupFadeSwitchAnimation : UISwitchTweenAnimation
{
    private TweenSequence? _seq;

    public CanvasGroup? Disabled { get; set; }

    public CanvasGroup? Active { get; set; }

    public float TransitionDurationIn { get; set; } = 0.3f;

    public float TransitionDurationOut { get; set; } = 0.3f;

    public override void SwitchState(bool active, bool instantly)
    {
        _seq?.Complete();
        _seq = null;
        if (instantly)
        {
            SetEnd(active);
            return;
        }

        var visible = active ? Active : Disabled;
        visible?.SceneObject.SetActive(true);
        float duration = active ? TransitionDurationIn : TransitionDurationOut;
        var seq = Tween.Sequence();
        if (Disabled != null)
        {
            var d = Disabled;
            seq.Join(Tween.To(() => d.Alpha, a => d.Alpha = a, active ? 0f : 1f, duration));
        }

        if (Active != null)
        {
            var a = Active;
            seq.Join(Tween.To(() => a.Alpha, v => a.Alpha = v, active ? 1f : 0f, duration));
        }

        seq.OnComplete(() =>
        {
            SetVisibility(active);
            _seq = null;
        });
        _seq = seq;
    }

    private void SetEnd(bool active)
    {
        if (Disabled != null)
        {
            Disabled.Alpha = active ? 0f : 1f;
        }

        if (Active != null)
        {
            Active.Alpha = active ? 1f : 0f;
        }

        SetVisibility(active);
    }

    private void SetVisibility(bool active)
    {
        Disabled?.SceneObject.SetActive(!active);
        Active?.SceneObject.SetActive(active);
    }
}

/// <summary>A widget copied in waves by <see cref="TweenAnimationManager"/>; its animation restarts from scratch each time.</summary>
public sealed class TweenAnimationObject : AbstractBaseViewUI
{
    private Tween? _running;

    /// <summary>Makes the widget's animation; the default rises and fades out over a second.</summary>
    public Func<TweenAnimationObject, Tween?>? Animation { get; set; }

    /// <summary>The child transforms that return to local zero when the widget is disabled.</summary>
    public List<Transform> Transforms { get; } = new();

    public void RestartAnimation()
    {
        _running?.Kill();
        _running = (Animation ?? DefaultAnimation)(this);
    }

    protected override void OnDisable()
    {
        _running?.Kill();
        _running = null;
        foreach (var t in Transforms)
        {
            if (!t.IsDestroyed)
            {
                t.LocalPosition = System.Numerics.Vector3.Zero;
            }
        }
    }

    private static Tween? DefaultAnimation(TweenAnimationObject o) =>
        o.Transform.TweenLocalPosition(new System.Numerics.Vector3(0, 160, 0), 1f).SetEase(Ease.OutCubic);
}

/// <summary>Plays waves of tweened copies of one widget each time it is enabled, reusing the copies made before.</summary>
public sealed class TweenAnimationManager : Component
{
    private readonly List<TweenAnimationObject> _spawnedItems = new();
    private Routine? _routine;

    public TweenAnimationObject? TweenUiElement { get; set; }

    public int CountShot { get; set; } = 1;

    public int CountPerShot { get; set; } = 1;

    public float DelayPerShot { get; set; } = 0.1f;

    public IReadOnlyList<TweenAnimationObject> SpawnedItems => _spawnedItems;

    protected override void OnEnable()
    {
        StopRoutine(_routine);
        _routine = StartRoutine(Waves());
    }

    private IEnumerator Waves()
    {
        foreach (var item in _spawnedItems)
        {
            item.SceneObject.SetActive(false);
        }

        if (TweenUiElement == null)
        {
            yield break;
        }

        int index = 0;
        for (int shot = 0; shot < CountShot; shot++)
        {
            for (int i = 0; i < CountPerShot; i++)
            {
                TweenAnimationObject item;
                if (index < _spawnedItems.Count)
                {
                    item = _spawnedItems[index];
                }
                else
                {
                    var copy = TweenUiElement.SceneObject.TemplatePath != null
                        ? Runtime.Templates.Instantiate(TweenUiElement.SceneObject, TweenUiElement.Transform.Parent)
                        : null;
                    item = copy?.GetComponent<TweenAnimationObject>() ?? CloneByHand(TweenUiElement);
                    _spawnedItems.Add(item);
                }

                index++;
                item.SceneObject.SetActive(true);
                item.Transform.LocalPosition = System.Numerics.Vector3.Zero;
                item.RestartAnimation();
                item.Transform.SetAsFirstSibling();
            }

            yield return new WaitForSeconds(DelayPerShot);
        }
    }

    private static TweenAnimationObject CloneByHand(TweenAnimationObject original)
    {
        var obj = new SceneObject(original.SceneObject.Name, original.Transform.Parent);
        obj.AddComponent<RectTransform>();
        var item = obj.AddComponent<TweenAnimationObject>();
        item.Animation = original.Animation;
        return item;
    }
}
