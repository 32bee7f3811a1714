using System.Globalization;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>
/// Base of every popup, full screen and HUD. A popup's template root carries the subclass; <see cref="Panel"/> holds
/// the visible content and the root is what the manager reorders among the popups. Cycle: Closed → Opened at once
/// on Show (and again when the open transition ends) → IsClosing on Hide while the close transition plays →
/// Closed, with the panel and the dark background switched off. Buttons mapped with <see cref="MapButton"/> and
/// bus subscriptions taken with <c>unsubOnDisable</c> live exactly while the popup is shown.
/// </summary>
public abstract class AbstractPopupBase : Component, IPopup
{
    /// <summary>The sound key every button mapped with sound plays after its own action.</summary>
    public const string ButtonTapSoundKey = AudioConstants.Button_tap;

    private static readonly Action PlayTapSound = static () => AudioHandler.PlaySound(AudioConstants.Button_tap);

    private readonly Dictionary<Button, List<Action>> _buttonClickCallbacks = new(ReferenceEqualityComparer.Instance);
    private readonly List<SubscriptionToken> _unsubsOnDisable = new();
    private bool _initialized;
    private bool _started;

    /// <summary>The object that holds the visible content; its parent is the object reordered among the popups.</summary>
    public SceneObject? Panel { get; set; }

    /// <summary>Optional button whose object dims what lies behind the popup.</summary>
    public Button? DarkBackground { get; set; }

    /// <summary>Optional button mapped to <see cref="HandleCloseButton"/>.</summary>
    public Button? CloseButton { get; set; }

    /// <summary>The transition pieces under the popup, initialised once when the popup object is created.</summary>
    public List<UIAnimation> Animations { get; } = new();

    /// <summary>Optional: plays the open and close transitions.</summary>
    public UIAnimationContainer? AnimationContainer { get; set; }

    public UIElementState State { get; private set; } = UIElementState.Closed;

    public event Action<PopupType>? OnClosePopup;

    public event Action<PopupType>? OnShowPopup;

    public SceneObject Root => SceneObject;

    public virtual bool IsLockInput => true;

    public abstract PopupType Type { get; }

    public virtual bool IsCustomSiblingIndex => false;

    public virtual int CustomSiblingIndex => 0;

    /// <summary>Every popup class answers true: shown popups move on top of the others.</summary>
    public virtual bool IsTopMost => true;

    public virtual bool IsBackButtonAvailable => true;

    /// <summary>True for a popup that lives under the world-space canvas.</summary>
    public virtual bool IsWorldCanvas => false;

    public int ChildIndex => Transform.GetSiblingIndex();

    public bool IsShowed => Panel != null && !Panel.IsDestroyed && Panel.ActiveSelf;

    public bool IsOpenOrOpening => State is UIElementState.Opened or UIElementState.IsOpening;

    public bool IsClosedOrClosing => State is UIElementState.Closed or UIElementState.IsClosing;

    /// <summary>The buttons mapped now, for tests and tools.</summary>
    public IReadOnlyCollection<Button> MappedButtons => _buttonClickCallbacks.Keys;

    /// <summary>Refills <see cref="Animations"/> with every animation among the children, inactive ones included.</summary>
    public void CollectAnimations()
    {
        Animations.Clear();
        Animations.AddRange(SceneObject.GetComponentsInChildren<UIAnimation>(includeInactive: true));
    }

    public void Show(object? args)
    {
        OnShow(args);
        EnableView();
        OnShowLate();
        OnShowPopup?.Invoke(Type);
    }

    public void Hide()
    {
        try
        {
            UnsubscribeButtons();
            OnHide();
            ServiceEventBus.Unsubscribe(_unsubsOnDisable);
            ViewEventBus.Unsubscribe(_unsubsOnDisable);
            _unsubsOnDisable.Clear();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString(), this);
        }

        OnClosePopup?.Invoke(Type);
    }

    public virtual void HandleCloseButton() => Hide();

    /// <summary>
    /// Binds a click callback for as long as the popup is shown; with <paramref name="playSound"/> the tap plays
    /// "button_tap" after the callback. A button already mapped logs an error and keeps its first mapping.
    /// </summary>
    protected void MapButton(Button? button, Action callback, bool playSound = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (button == null)
        {
            return;
        }

        if (_buttonClickCallbacks.ContainsKey(button))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "You try twice subscribe on {0}", button), this);
            return;
        }

        var list = new List<Action> { callback };
        if (playSound)
        {
            list.Add(PlayTapSound);
        }

        _buttonClickCallbacks.Add(button, list);
    }

    /// <summary>Subscribes on the service bus; with <paramref name="unsubOnDisable"/> the next Hide releases it.</summary>
    protected SubscriptionToken? Subscribe<T>(Action<T>? handler, bool unsubOnDisable = true) where T : EventBase
    {
        if (handler == null)
        {
            return null;
        }

        var token = ServiceEventBus.Subscribe(handler);
        if (unsubOnDisable)
        {
            _unsubsOnDisable.Add(token);
        }

        return token;
    }

    /// <summary>Subscribes on the view bus; with <paramref name="unsubOnDisable"/> the next Hide releases it.</summary>
    protected SubscriptionToken? SubscribeOnView<T>(Action<T>? handler, bool unsubOnDisable = true) where T : EventBase
    {
        if (handler == null)
        {
            return null;
        }

        var token = ViewEventBus.Subscribe(handler);
        if (token != null && unsubOnDisable)
        {
            _unsubsOnDisable.Add(token);
        }

        return token;
    }

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnShowLate()
    {
    }

    /// <summary>Switches the panel and the dark background off.</summary>
    protected virtual void DisableView()
    {
        if (Panel != null && !Panel.IsDestroyed)
        {
            Panel.SetActive(false);
        }

        if (DarkBackground != null && !DarkBackground.IsDestroyed)
        {
            DarkBackground.SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// The base show step: nothing when already Opened; otherwise maps and subscribes the buttons and opens.
    /// A close transition still running is brought to its end before the state is set, so its completion
    /// (Closed, view off) cannot overwrite the new state; Show then switches the view on again.
    /// </summary>
    protected virtual void OnShow(object? args)
    {
        if (State == UIElementState.Opened)
        {
            return;
        }

        MapButtonClickCallbacks();
        SubscribeButtons();
        AnimationContainer?.CompleteRunning();
        State = UIElementState.Opened;
        if (AnimationContainer != null)
        {
            AnimationContainer.Trigger(UITransitionTrigger.Open, false, () => State = UIElementState.Opened);
        }
    }

    /// <summary>
    /// The base hide step: nothing when Closed or IsClosing; otherwise IsClosing, then Closed and the view off at once
    /// or when the close transition ends. An open transition still running is brought to its end first, so its
    /// completion (Opened) cannot overwrite IsClosing.
    /// </summary>
    protected virtual void OnHide()
    {
        if (IsClosedOrClosing)
        {
            return;
        }

        AnimationContainer?.CompleteRunning();
        State = UIElementState.IsClosing;
        if (AnimationContainer == null)
        {
            State = UIElementState.Closed;
            DisableView();
            return;
        }

        AnimationContainer.Trigger(UITransitionTrigger.Close, false, () =>
        {
            State = UIElementState.Closed;
            DisableView();
        });
    }

    /// <summary>Maps the close button, if any, to <see cref="HandleCloseButton"/> with the tap sound.</summary>
    protected virtual void MapButtonClickCallbacks()
    {
        if (CloseButton != null)
        {
            MapButton(CloseButton, HandleCloseButton, true);
        }
    }

    protected virtual void SubscribeButtons()
    {
        foreach (var (button, callbacks) in _buttonClickCallbacks)
        {
            foreach (var callback in callbacks)
            {
                button.OnClick.AddListener(callback);
            }
        }
    }

    protected virtual void UnsubscribeButtons()
    {
        foreach (var (button, callbacks) in _buttonClickCallbacks)
        {
            if (button.IsDestroyed)
            {
                continue;
            }

            foreach (var callback in callbacks)
            {
                button.OnClick.RemoveListener(callback);
            }
        }

        _buttonClickCallbacks.Clear();
    }

    protected override void Awake()
    {
        if (!_initialized)
        {
            foreach (var animation in Animations)
            {
                animation?.Init();
            }

            _initialized = true;
        }

        OnAwake();
        DisableView();
    }

    protected override void Start()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        OnStart();
        Transform.LocalPosition = System.Numerics.Vector3.Zero;
    }

    private void EnableView()
    {
        if (IsTopMost)
        {
            (Panel?.Transform.Parent ?? Transform).SetAsLastSibling();
        }

        if (IsCustomSiblingIndex)
        {
            (Panel?.Transform.Parent ?? Transform).SetSiblingIndex(CustomSiblingIndex);
        }

        if (Panel != null && !Panel.IsDestroyed)
        {
            Panel.SetActive(true);
        }

        if (DarkBackground != null && !DarkBackground.IsDestroyed)
        {
            DarkBackground.SceneObject.SetActive(true);
        }
    }
}
