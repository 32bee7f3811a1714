/*
 * Builds and runs the popups for picking power-ups: three show a row of cards over a dimmed field,
 * and the fourth is a bubble describing one power-up. Each static Build creates the scene tree
 * once, adding as many card widgets as the popup can show. OnShow then stores the argument and
 * resets state, and OnShowLate fills the cards from it, so OnShow has to run first. Choices are
 * not carried out here: taps on cards and buttons publish requests on ViewEventBus, and whoever
 * handles them can call back into SetPowerUps and SetRerolled.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>The layout shared by the power-up popups: a title over a row of cards on the dimmed field.</summary>
internal static class PowerUpLayout
{
    public const float CardGap = 44f;

    /// <summary>
    /// Creates the whole tree under a root named after the popup type, adds T to that root, and
    /// returns it with the empty card holder. Callers add their own cards to Content and their
    /// buttons to Panel, so both appear inside the faded group.
    /// </summary>
    public static (T Popup, RectTransform Content) Build<T>(PopupType type, string title, string? subtitle)
        where T : AbstractPopupBase, new()
    {
        var root = UIFactory.Create(type.ToString());
        root.SceneObject.Layer = UiLayers.UI;
        root.Stretch();
        var dim = UIFactory.CreateImage("DarkBackground", root, UiPalette.Dim);
        dim.RectTransform.Stretch();
        var dark = dim.SceneObject.AddComponent<Button>();
        // The dim is a button only so that it can receive taps; without a transition its colour
        // does not react to a press.
        dark.Transition = Transition.None;
        dark.TargetGraphic = dim;
        var panel = UIFactory.Create("Panel", root).Stretch();
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var heading = UIFactory.CreateText("Title", panel, title, 84, UiPalette.Text, Alignment.MiddleCenter, bold: true);
        heading.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 520), new Vector2(1000, 120));
        heading.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -6);
        // A null subtitle creates no object at all, and the title and cards keep their places
        // because each has a fixed offset.
        if (subtitle != null)
        {
            var sub = UIFactory.CreateText("Subtitle", panel, subtitle, 44, UiPalette.MutedText, Alignment.MiddleCenter);
            sub.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 430), new Vector2(1000, 70));
        }

        var content = UIFactory.Create("Cards", panel);
        content.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1060, PowerUpRewardWidget.CardHeight + 60));
        var popup = root.SceneObject.AddComponent<T>();
        popup.Panel = panel.SceneObject;
        popup.DarkBackground = dark;

        var container = root.SceneObject.AddComponent<UIAnimationContainer>();
        var fade = root.SceneObject.AddComponent<UIAnimFade>();
        fade.Data = new UIAnimFadeData { DurationIn = 0.12f, DurationOut = 0.1f };
        fade.CanvasGroups = new[] { group };
        // The dim is a sibling of the panel, outside its CanvasGroup, so it has to be listed
        // separately or it would not fade with the rest.
        fade.Graphics = new Graphic[] { dim };
        container.Animations.Add(fade);
        // The same fade instance goes into both the container and the popup's own list, so a
        // change to its data is seen through either one.
        popup.Animations.Add(fade);
        popup.AnimationContainer = container;
        return (popup, content);
    }

    /// <summary>
    /// Creates the full set of widgets up front, named by index, such as PowerUpCard_0 to
    /// PowerUpCard_2. Later offers reuse them, and Arrange decides how many are visible.
    /// </summary>
    public static List<PowerUpRewardWidget> Cards(RectTransform content, int count, string prefix)
    {
        var list = new List<PowerUpRewardWidget>(count);
        for (int i = 0; i < count; i++)
        {
            list.Add(PowerUpRewardWidget.Build(prefix + i, content));
        }

        return list;
    }

    /// <summary>Places the first <paramref name="shown"/> cards centred in a row and hides the rest.</summary>
    public static void Arrange(List<PowerUpRewardWidget> widgets, int shown)
    {
        float step = PowerUpRewardWidget.CardWidth + CardGap;
        for (int i = 0; i < widgets.Count; i++)
        {
            bool on = i < shown;
            widgets[i].SceneObject.SetActive(on);
            if (on)
            {
                // Subtracting half of the last index centres the row on zero. Three cards land at
                // -1, 0 and 1 steps, two at -0.5 and 0.5, and a single card at 0.
                float x = (i - (shown - 1) * 0.5f) * step;
                RectTransform.Of(widgets[i].SceneObject).AnchoredPosition = new Vector2(x, 0);
            }
        }
    }

    /// <summary>
    /// The position is an offset from the middle of the parent. Height is fixed at 130, so callers
    /// stacking buttons need their Y values more than 130 apart.
    /// </summary>
    public static Button WideButton(string name, Transform parent, string label, Color colour, Color text, Vector2 position, float width = 560)
    {
        var button = PopupTemplate.CreateWideButton(name, parent, label, null, colour, text, 130);
        button.RectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(width, 130));
        return button;
    }
}

/// <summary>
/// The power-up choice: up to three cards and the reroll buttons. The ad reroll shows when rerolls are possible
/// and no free reroll is left; the free one shows its count; after one reroll neither shows.
/// </summary>
public sealed class PowerUpRewardPopup : AbstractPopupBase
{
    /// <summary>
    /// Wait between the tap on a card and the published choice, giving the other cards time to play
    /// their not-selected animation.
    /// </summary>
    public const float SelectDelay = 0.2f;

    private readonly List<PowerUpRewardWidget> _powerUps = new();
    /// <summary>
    /// Copy of the offered cards in widget order: the card at index i is shown by widget i.
    /// OnWidgetSelected relies on this to turn a card back into its widget.
    /// </summary>
    private readonly List<PowerUp> _current = new();
    private PowerUpRewardPopupArgs? _args;
    private bool _isRerolled;
    private Button? _rerollButton;
    private Button? _freeRerollButton;
    private Text? _freeRerollText;
    private Action<PowerUp>? _onSelect;

    public override PopupType Type => PopupType.PowerUpRewardPopup;

    public override bool IsBackButtonAvailable => false;

    /// <summary>
    /// Used as a stagger, not as a total: it is multiplied by the card index, so three cards get 0,
    /// 0.05 and 0.1.
    /// </summary>
    public float AppearDuration { get; set; } = 0.05f;

    public PowerUpRewardPopupArgs? Args => _args;

    public bool IsRerolled => _isRerolled;

    public IReadOnlyList<PowerUpRewardWidget> Widgets => _powerUps;

    public Button? RerollButton => _rerollButton;

    public Button? FreeRerollButton => _freeRerollButton;

    public static SceneObject Build()
    {
        var (popup, content) = PowerUpLayout.Build<PowerUpRewardPopup>(PopupType.PowerUpRewardPopup, "Choose a power-up", "Tap a card to take it");
        popup._powerUps.AddRange(PowerUpLayout.Cards(content, 3, "PowerUpCard_"));
        var panel = popup.Panel!.Transform;
        // Both reroll buttons occupy the same spot, so UpdateRerollButtons must never show the two
        // together.
        popup._rerollButton = PowerUpLayout.WideButton("RerollButton", panel, "   Reroll", UiPalette.Teal, UiPalette.DarkText, new Vector2(0, -480));
        var adTag = UIFactory.CreateImage("AdTag", popup._rerollButton.RectTransform, UiPalette.Amber, 12);
        adTag.RaycastTarget = false;
        adTag.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(86, 56));
        UIFactory.CreateText("Ad", adTag.RectTransform, "AD", 34, UiPalette.DarkText, Alignment.MiddleCenter, bold: true).RectTransform.Stretch();
        popup._freeRerollButton = PowerUpLayout.WideButton("FreeRerollButton", panel, "FREE REROLL (1)", UiPalette.Amber, UiPalette.DarkText, new Vector2(0, -480));
        // The label is looked up once here and kept, because its text changes with the number of
        // free rerolls. Inactive children are included so the search does not depend on
        // visibility.
        popup._freeRerollText = popup._freeRerollButton.GetComponentInChildren<Text>(includeInactive: true);
        return popup.SceneObject;
    }

    /// <summary>Shows the cards and stores them in the popup's argument, so the manager's last offer follows a reroll.</summary>
    public void SetPowerUps(List<PowerUp> powerUps)
    {
        ArgumentNullException.ThrowIfNull(powerUps);
        if (_args != null)
        {
            _args.PowerUps = powerUps;
        }

        // The cards are copied, so later changes to the caller's list do not shift the match
        // between index and widget. Reroll state is untouched here; after a reroll the caller must
        // also use SetRerolled to hide the buttons.
        _current.Clear();
        _current.AddRange(powerUps);
        // Cards beyond the number of widgets are not displayed: five offered cards show three. An
        // empty list hides the whole row.
        int shown = Math.Min(powerUps.Count, _powerUps.Count);
        PowerUpLayout.Arrange(_powerUps, shown);
        for (int i = 0; i < shown; i++)
        {
            var widget = _powerUps[i];
            widget.Init(powerUps[i]);
            widget.AnimateShow(AppearDuration * i);
        }
    }

    public void SetRerolled(bool rerolled)
    {
        _isRerolled = rerolled;
        UpdateRerollButtons();
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        _args = args as PowerUpRewardPopupArgs;
        // Reset before the buttons are refreshed, otherwise a reroll used in an earlier showing
        // would keep them hidden in this one.
        _isRerolled = false;
        UpdateRerollButtons();
        if (_args is { IsRerollAvailable: true })
        {
            PublisherAnalytics.Current.RewardedOfferShown(PowerUpManager.RerollPlacement, string.Empty);
        }

        _onSelect ??= OnWidgetSelected;
        foreach (var widget in _powerUps)
        {
            // Removing before adding leaves one subscription even if the popup is shown again
            // without OnHide in between; removing an absent handler does nothing.
            widget.OnSelect -= _onSelect;
            widget.OnSelect += _onSelect;
        }
    }

    protected override void OnShowLate()
    {
        base.OnShowLate();
        // A missing or wrongly typed argument leaves _args null, which ends here as an empty row
        // instead of an exception.
        SetPowerUps(_args?.PowerUps ?? new List<PowerUp>());
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        // The two buttons send the same request and differ only in the flag. The popup changes
        // nothing itself; new cards arrive through SetPowerUps.
        MapButton(_rerollButton, () => ViewEventBus.Publish(new EventRequestRerollPowerUps { IsFreeReroll = false }));
        MapButton(_freeRerollButton, () => ViewEventBus.Publish(new EventRequestRerollPowerUps { IsFreeReroll = true }));
    }

    protected override void OnHide()
    {
        base.OnHide();
        if (_onSelect != null)
        {
            foreach (var widget in _powerUps)
            {
                widget.OnSelect -= _onSelect;
            }
        }
    }

    private void UpdateRerollButtons()
    {
        // Without an argument, or once rerolled, both buttons are hidden. Otherwise the free count
        // picks one: 0 shows the ad button, while 2 shows the free one reading "FREE REROLL (2)".
        bool canReroll = _args is { IsRerollAvailable: true } && !_isRerolled;
        int free = _args?.FreeRerollsAmount ?? 0;
        _rerollButton.SetActiveSafe(canReroll && free == 0);
        _freeRerollButton.SetActiveSafe(canReroll && free > 0);
        if (_freeRerollText != null)
        {
            _freeRerollText.Value = string.Format(CultureInfo.InvariantCulture, "FREE REROLL ({0})", free);
        }
    }

    private void OnWidgetSelected(PowerUp card)
    {
        int index = _current.IndexOf(card);
        // A card that is not part of the current offer is ignored, so nothing is animated or
        // published for it.
        if (index < 0)
        {
            return;
        }

        for (int i = 0; i < _powerUps.Count; i++)
        {
            // Widgets that Arrange switched off are skipped: with two cards offered, the third is
            // inactive and has nothing to animate.
            if (i != index && _powerUps[i].SceneObject.ActiveSelf)
            {
                _powerUps[i].AnimateNotSelect();
            }
        }

        // Hidden at once, so that no reroll can be requested while the chosen card waits for its
        // delayed event.
        _rerollButton.SetActiveSafe(false);
        _freeRerollButton.SetActiveSafe(false);
        CoroutineHelper.AfterUnscaled(SelectDelay, () => ViewEventBus.Publish(new EventRequestSelectPowerUp { PowerUp = card }));
    }
}

/// <summary>
/// The lucky chance: two more cards for a rewarded video. Tapping a card only points at the claim button; the claim
/// button asks for the video, the close button declines.
/// </summary>
public sealed class PowerUpLuckyChancePopup : AbstractPopupBase
{
    private readonly List<PowerUpRewardWidget> _powerUps = new();
    private Button? _claimButton;
    private Button? _closeButton;
    private SceneObject? _buttonClickPointer;
    private Action<PowerUp>? _onSelect;

    public override PopupType Type => PopupType.PowerUpLuckyChancePopup;

    /// <summary>The back key says "No, thanks", as the close button does.</summary>
    public override bool IsBackButtonAvailable => _closeButton != null && _closeButton.SceneObject.ActiveInHierarchy && _closeButton.Interactable;

    /// <summary>
    /// Publishes the refusal and does not hide the popup itself; the event carries the offered
    /// cards with NeedClaim false.
    /// </summary>
    public override void HandleCloseButton() => ViewEventBus.Publish(new EventRequestCloseLuckyChancePowerups { PowerUps = PowerUps, NeedClaim = false });

    public Color GlowColor { get; set; } = Color.Hex("#FFD84D");

    public float AppearDuration { get; set; } = 0.05f;

    public List<PowerUp> PowerUps { get; private set; } = new();

    public SceneObject? ButtonClickPointer => _buttonClickPointer;

    public static SceneObject Build()
    {
        var (popup, content) = PowerUpLayout.Build<PowerUpLuckyChancePopup>(PopupType.PowerUpLuckyChancePopup, "Lucky chance!", "Watch a video to take both cards");
        popup._powerUps.AddRange(PowerUpLayout.Cards(content, 2, "LuckyCard_"));
        var panel = popup.Panel!.Transform;
        popup._claimButton = PowerUpLayout.WideButton("LuckyClaimButton", panel, "   Take both", UiPalette.Amber, UiPalette.DarkText, new Vector2(0, -470), 600);
        var adTag = UIFactory.CreateImage("AdTag", popup._claimButton.RectTransform, UiPalette.Teal, 12);
        adTag.RaycastTarget = false;
        adTag.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(86, 56));
        UIFactory.CreateText("Ad", adTag.RectTransform, "AD", 34, UiPalette.DarkText, Alignment.MiddleCenter, bold: true).RectTransform.Stretch();
        // Sits 160 below the claim button; with both 130 high, that leaves a gap of 30 between
        // them.
        popup._closeButton = PowerUpLayout.WideButton("LuckyCloseButton", panel, "No, thanks", UiPalette.Row, UiPalette.MutedText, new Vector2(0, -630), 420);
        var pointer = UIFactory.CreateSprite("Pointer", panel, PowerUpTemplates.PointerSprite, UiPalette.Amber);
        pointer.RaycastTarget = false;
        pointer.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -350), new Vector2(110, 110));
        popup._buttonClickPointer = pointer.SceneObject;
        return popup.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        PowerUps = args as List<PowerUp> ?? new List<PowerUp>();
        // A tap in an earlier showing may have left the pointer on, so each showing starts with it
        // hidden.
        _buttonClickPointer.SetActiveSafe(false);
        PublisherAnalytics.Current.RewardedOfferShown(PowerUpManager.LuckyChancePlacement, string.Empty);
        // The tapped card is discarded, since the offer is for both cards together. The delegate
        // is kept in a field so that the removal below matches the one added before.
        _onSelect ??= _ => _buttonClickPointer.SetActiveSafe(true);
        foreach (var widget in _powerUps)
        {
            widget.OnSelect -= _onSelect;
            widget.OnSelect += _onSelect;
        }
    }

    protected override void OnShowLate()
    {
        base.OnShowLate();
        ShowCards(_powerUps, PowerUps, GlowColor, AppearDuration);
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(_claimButton, () => ViewEventBus.Publish(new EventRequestCloseLuckyChancePowerups { PowerUps = PowerUps, NeedClaim = true }));
        MapButton(_closeButton, () => ViewEventBus.Publish(new EventRequestCloseLuckyChancePowerups { PowerUps = PowerUps, NeedClaim = false }));
    }

    /// <summary>
    /// Shared with the reward popup, so a change here affects both. It shows as many cards as there
    /// are widgets for, and each widget is initialised before its glow and appearance are set.
    /// </summary>
    internal static void ShowCards(List<PowerUpRewardWidget> widgets, List<PowerUp> cards, Color glow, float appear)
    {
        int shown = Math.Min(cards.Count, widgets.Count);
        PowerUpLayout.Arrange(widgets, shown);
        for (int i = 0; i < shown; i++)
        {
            widgets[i].Init(cards[i]);
            widgets[i].SetRarityGlowColor(glow);
            widgets[i].AnimateShow(appear * i);
        }
    }
}

/// <summary>The cards the lucky chance won; closing it lets the level go on.</summary>
public sealed class PowerUpLuckyChanceRewardPopup : AbstractPopupBase
{
    private readonly List<PowerUpRewardWidget> _powerUps = new();

    public override PopupType Type => PopupType.PowerUpLuckyChanceRewardPopup;

    public Color GlowColor { get; set; } = Color.Hex("#FFD84D");

    public float AppearDuration { get; set; } = 0.05f;

    public List<PowerUp> PowerUps { get; private set; } = new();

    public static SceneObject Build()
    {
        var (popup, content) = PowerUpLayout.Build<PowerUpLuckyChanceRewardPopup>(PopupType.PowerUpLuckyChanceRewardPopup, "You won!", "Both power-ups are yours");
        popup._powerUps.AddRange(PowerUpLayout.Cards(content, 2, "LuckyRewardCard_"));
        // This button is handed to the base class through CloseButton; unlike the other card
        // popups, this class maps no click callback of its own.
        popup.CloseButton = PowerUpLayout.WideButton("LuckyRewardCloseButton", popup.Panel!.Transform, "Great!", UiPalette.Amber, UiPalette.DarkText, new Vector2(0, -470), 460);
        return popup.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        PowerUps = args as List<PowerUp> ?? new List<PowerUp>();
    }

    protected override void OnShowLate()
    {
        base.OnShowLate();
        foreach (var widget in _powerUps)
        {
            if (widget.ClickButton != null)
            {
                // These cards are already won and only displayed, so their buttons are turned off;
                // nothing here listens for a selection.
                widget.ClickButton.Interactable = false;
            }
        }

        PowerUpLuckyChancePopup.ShowCards(_powerUps, PowerUps, GlowColor, AppearDuration);
    }
}

/// <summary>The argument of the power-up info bubble.</summary>
public sealed class PowerUpInfoPopupArgs
{
    public PowerUp? PowerUp;
    /// <summary>
    /// The object the bubble follows. When it is null or destroyed, the bubble stays where it last
    /// was.
    /// </summary>
    public Transform? Target;
}

/// <summary>The small bubble that explains an owned power-up; it follows its button and closes on a tap elsewhere.</summary>
public sealed class PowerUpInfoPopup : AbstractPopupBase
{
    private Text? _descriptionText;
    private RectTransform? _bubble;

    public override PopupType Type => PopupType.PowerUpInfoPopup;

    public override bool IsLockInput => false;

    public PowerUpInfoPopupArgs? Args { get; private set; }

    public string Description => _descriptionText?.Value ?? string.Empty;

    public static SceneObject Build()
    {
        var root = UIFactory.Create(PopupType.PowerUpInfoPopup.ToString());
        root.SceneObject.Layer = UiLayers.UI;
        root.Stretch();
        var panel = UIFactory.Create("Panel", root).Stretch();
        var bubble = UIFactory.CreateImage("Bubble", panel, UiPalette.Panel, 30);
        bubble.OutlineWidth = 4;
        bubble.OutlineColor = UiPalette.Amber;
        bubble.RaycastTarget = false;
        bubble.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -10);
        bubble.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 200));
        // The bubble hangs from its top edge under the button it explains.
        bubble.RectTransform.Pivot = new Vector2(0.5f, 1f);
        var text = UIFactory.CreateText("Description", bubble.RectTransform, string.Empty, 38, UiPalette.Text, Alignment.MiddleCenter, bold: true);
        text.RaycastTarget = false;
        text.RectTransform.Stretch(24, 24, 16, 16);
        var popup = root.SceneObject.AddComponent<PowerUpInfoPopup>();
        popup.Panel = panel.SceneObject;
        popup._descriptionText = text;
        popup._bubble = bubble.RectTransform;
        return root.SceneObject;
    }

    /// <summary>Closes the bubble.</summary>
    public void PlayCloseAnimation() => Hide();

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        Args = args as PowerUpInfoPopupArgs;
        if (_descriptionText != null)
        {
            // A missing argument or power-up clears the text, so a description from an earlier
            // showing does not linger.
            _descriptionText.Value = Args?.PowerUp?.GetPowerUpDescription() ?? string.Empty;
        }

        // Places the bubble immediately, without waiting for the first LateUpdate.
        FollowTarget();
    }

    protected override void OnHide()
    {
        base.OnHide();
        // Clearing the argument stops LateUpdate from following and drops the references to the
        // power-up and its target.
        Args = null;
    }

    protected override void LateUpdate()
    {
        if (Args != null)
        {
            FollowTarget();
        }
    }

    private void FollowTarget()
    {
        if (_bubble == null || Args?.Target == null || Args.Target.IsDestroyed)
        {
            return;
        }

        var world = Args.Target.Position;
        // With the pivot on the top edge, this puts the middle of that edge on the target's
        // position. Z is set to 0, so the target's depth is not taken over.
        _bubble.Position = new Vector3(world.X, world.Y, 0f);
    }
}
