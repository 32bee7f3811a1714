/*
 * Builds and drives the login calendar on screen. Build lays out the seven day widgets, and OnShow
 * binds them by position to the days passed in DailyRewardsPopupArgs. Each widget then redraws
 * itself from the observable State of its day. A claim tap only publishes
 * EventRequestClaimDailyReward on the view bus; the new state comes back through the State
 * listeners, which redraw the widget and let the popup check whether it is done. The day objects
 * outlive a showing, so both OnShow and OnHide go through Release to drop the listeners on them.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>The calendar of login gifts: six small days and a large last day. It closes itself once every day is claimed.</summary>
public sealed class DailyRewardsPopup : AbstractPopupBase
{
    /// <summary>
    /// In day order, as Build adds them; OnShow pairs widget i with day i.
    /// </summary>
    private readonly List<DailyRewardsItemWidget> _rewards = new();
    /// <summary>
    /// The days this popup listens to now, kept so that Release removes the same listeners OnShow
    /// added.
    /// </summary>
    private readonly List<DailyRewardViewOrigin> _shown = new();

    public override PopupType Type => PopupType.DailyRewardsPopup;

    public IReadOnlyList<DailyRewardsItemWidget> Widgets => _rewards;

    public static SceneObject Build()
    {
        var popup = MetaLook.CreatePopup<DailyRewardsPopup>("DailyRewardsPopup", out var panel);
        var card = MetaDialog.Build(panel, "Daily Rewards", RetentionLook.Fill, new Vector2(980, 1500), out _);
        // The dimmed area becomes a button, so that MapButtonClickCallbacks can let a tap outside
        // the card close the popup.
        popup.DarkBackground = panel.Find("Dim")!.SceneObject.AddComponent<Button>();
        popup.CloseButton = RetentionLook.CloseGlyph(card);
        MetaLook.Label("Note", card, "Come back every day for a new gift", 38, MetaLook.MutedText, bold: false)
            .RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(-80, 60));
        for (int i = 0; i < 6; i++)
        {
            var widget = DailyRewardsItemSmallWidget.Build(card, "Day" + (i + 1));
            // Two rows of three: i % 3 - 1 gives the columns -1, 0 and 1, and i / 3 the rows 0 and
            // 1. For i = 4 (Day5) that is x = 0 and y = -370 - 400 = -770.
            widget.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f),
                new Vector2((i % 3 - 1) * 300, -370 - i / 3 * 400), new Vector2(280, 380));
            popup._rewards.Add(widget);
        }

        var last = DailyRewardsItemLargeWidget.Build(card, "Day7");
        last.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(880, 360));
        // Added after the six small days because OnShow matches by position; added earlier, it
        // would show the wrong day.
        popup._rewards.Add(last);
        return popup.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // Widgets and days may still be bound from an earlier showing; without this, listeners
        // would stay on the old days.
        Release();
        // Missing or foreign args count as an empty calendar: every widget is hidden, and the
        // check at the end sees nothing left to claim.
        var days = (args as DailyRewardsPopupArgs)?.Rewards ?? new List<DailyRewardViewOrigin>();
        for (int i = 0; i < _rewards.Count; i++)
        {
            _rewards[i].SceneObject.SetActive(i < days.Count);
            if (i < days.Count)
            {
                _rewards[i].Init(days[i]);
                // Not applied at once, because _shown is still being filled: if the first day were
                // claimed already, a check now would see only claimed days and close the popup too
                // early. The check runs after the loop instead.
                days[i].State.AddListener(OnDayState, false);
                _shown.Add(days[i]);
            }
        }

        CloseWhenAllClaimed();
    }

    protected override void OnHide()
    {
        base.OnHide();
        // Later state changes, such as a new date unlocking a day, must not reach a closed popup.
        Release();
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(DarkBackground, HandleCloseButton, true);
    }

    private void OnDayState(RewardItemState _) => CloseWhenAllClaimed();

    private void CloseWhenAllClaimed()
    {
        // TrueForAll is also true for an empty list, so a popup without days closes as well. The
        // open check keeps a state change from asking a popup to close that is not open or
        // opening.
        if (_shown.TrueForAll(d => d.State.Value == RewardItemState.IsClaimed) && IsOpenOrOpening)
        {
            HandleCloseButton();
        }
    }

    /// <summary>
    /// Undoes the bindings of OnShow on both sides: the popup's own listeners on the days, and
    /// through Deinit the listener of each widget. With nothing bound it changes nothing, so a show
    /// right after a hide is fine.
    /// </summary>
    private void Release()
    {
        foreach (var day in _shown)
        {
            day.State.RemoveListener(OnDayState);
        }

        _shown.Clear();
        foreach (var widget in _rewards)
        {
            widget.Deinit();
        }
    }
}

/// <summary>One calendar day: its label, its gift and its state (waiting, claimable with a claim button, claimed).</summary>
public abstract class DailyRewardsItemWidget : Component
{
    private readonly List<Text> _daysText = new();
    private SceneObject? _notificationObject;
    private Button? _claimButton;
    private SceneObject? _notClaimedState;
    private SceneObject? _canClaimState;
    private SceneObject? _claimedState;
    private Image? _card;

    /// <summary>
    /// The bound day, or null before Init and after Deinit; a claim tap does nothing while it is
    /// null.
    /// </summary>
    protected DailyRewardViewOrigin? Origin { get; private set; }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    public Button? ClaimButton => _claimButton;

    public virtual void Init(DailyRewardViewOrigin origin)
    {
        Deinit();
        // Set before the listener is added: AddListener calls OnState at once, and OnState fills
        // in the gift only when Origin is set.
        Origin = origin;
        origin.State.AddListener(OnState, true);
        foreach (var label in _daysText)
        {
            label.Value = "Day " + origin.Economy.DayIndex.ToString(CultureInfo.InvariantCulture);
        }
    }

    public virtual void Deinit()
    {
        Origin?.State.RemoveListener(OnState);
        Origin = null;
    }

    /// <summary>
    /// Changes nothing here. DailyRewardsService checks the state again and pays out, so a second
    /// tap on a day already claimed has no effect.
    /// </summary>
    public virtual void OnClaimClicked()
    {
        if (Origin != null)
        {
            ViewEventBus.Publish(new EventRequestClaimDailyReward(Origin));
        }
    }

    /// <summary>
    /// Builds the parts both day sizes share; the derived Build methods then add their gift view.
    /// The state blocks all exist from the start, and OnState only switches them on and off.
    /// </summary>
    protected static T BuildBase<T>(RectTransform parent, string name, Color accent) where T : DailyRewardsItemWidget, new()
    {
        var card = MetaLook.Card(name, parent, MetaLook.Row, 36, shadow: true, shadowDepth: 8);
        var widget = card.SceneObject.AddComponent<T>();
        widget._card = card;
        var label = MetaLook.Label("DayText", card.RectTransform, "Day", 42, MetaLook.Text, shadow: true);
        label.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(0, 60));
        widget._daysText.Add(label);
        var glow = UIFactory.CreateImage("CanClaimState", card.RectTransform, accent.WithAlpha(0.22f), 36);
        // The glow covers the whole card and is only decoration, so it must not catch taps.
        glow.RaycastTarget = false;
        glow.OutlineWidth = 6;
        glow.OutlineColor = accent;
        glow.RectTransform.Stretch();
        widget._canClaimState = glow.SceneObject;
        var waiting = UIFactory.Create("NotClaimedState", card.RectTransform);
        waiting.Stretch();
        widget._notClaimedState = waiting.SceneObject;
        var claimed = UIFactory.CreateImage("ClaimedState", card.RectTransform, new Color(0.05f, 0.08f, 0.16f, 0.6f), 36);
        claimed.RaycastTarget = false;
        claimed.RectTransform.Stretch();
        var check = UIFactory.CreateSprite("Check", claimed.RectTransform, UiSprites.Check, RetentionLook.Fill);
        check.RaycastTarget = false;
        check.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 130));
        widget._claimedState = claimed.SceneObject;
        var button = MetaLook.WideButton("ClaimButton", card.RectTransform, "Claim", accent, MetaLook.DarkText, 40);
        button.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 16), new Vector2(210, 84));
        button.OnClick.AddListener(widget.OnClaimClicked);
        widget._claimButton = button;
        widget._notificationObject = RetentionLook.Badge(card.RectTransform, BadgeNotificationType.DailyRewards).ContainerObject;
        // A badge that registers itself would follow the service's IsReadyToClaim and light up on
        // all cards while any one day is claimable. Here OnState drives the mark for its own day,
        // so registration is turned off before the badge's Start reads the flag.
        widget._notificationObject!.Transform.Parent!.SceneObject.GetComponent<BadgeNotification>()!.RegisterSelfOnStart = false;
        return widget;
    }

    /// <summary>
    /// Runs on binding and again on each state change, so an override must reuse its views rather
    /// than add new ones every time.
    /// </summary>
    protected abstract void FillReward(DailyRewardViewOrigin origin);

    private void OnState(RewardItemState state)
    {
        _notificationObject?.SetActive(state == RewardItemState.CanClaim);
        // Also on for a claimed day, where it stays beneath the claimed overlay: IsClaimed gives
        // waiting on, glow off, overlay on, button off.
        _notClaimedState?.SetActive(state != RewardItemState.CanClaim);
        _canClaimState?.SetActive(state == RewardItemState.CanClaim);
        _claimedState?.SetActive(state == RewardItemState.IsClaimed);
        _claimButton?.SceneObject.SetActive(state == RewardItemState.CanClaim);
        // The overlay was created before the button and the badge; moving it last puts it after
        // them in the child order, so it covers the whole card.
        _claimedState?.Transform.SetAsLastSibling();
        if (_card != null)
        {
            _card.Color = state == RewardItemState.CanClaim ? Color.Lerp(MetaLook.Row, RetentionLook.Fill, 0.12f) : MetaLook.Row;
        }

        if (Origin != null)
        {
            FillReward(Origin);
        }
    }
}

/// <summary>A small day: the first entry of its gift.</summary>
public sealed class DailyRewardsItemSmallWidget : DailyRewardsItemWidget
{
    private RewardItemView? _rewardItemView;

    public static DailyRewardsItemSmallWidget Build(RectTransform parent, string name)
    {
        var widget = BuildBase<DailyRewardsItemSmallWidget>(parent, name, RetentionLook.Fill);
        var view = Rondo.Engine.EngineHost.RequireCurrent().Templates.Instantiate(RewardItemView.PrefabPath, widget.RectTransform)!;
        var rt = RectTransform.Of(view);
        rt.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(180, 180));
        // The gift view is created after the overlays and the button; left last, it would follow
        // them in the child order.
        rt.SetSiblingIndex(1);
        widget._rewardItemView = view.GetComponent<RewardItemView>();
        return widget;
    }

    protected override void FillReward(DailyRewardViewOrigin origin)
    {
        var entries = origin.Economy.Reward.GetArray();
        // A day with an empty gift hides its view, which also keeps entries[0] from being read out
        // of range.
        _rewardItemView?.SceneObject.SetActive(entries.Length > 0);
        if (entries.Length > 0)
        {
            _rewardItemView?.Init(entries[0]);
        }
    }
}

/// <summary>The large last day: every entry of its gift.</summary>
public sealed class DailyRewardsItemLargeWidget : DailyRewardsItemWidget
{
    /// <summary>
    /// Grows to the largest gift drawn so far and is reused; views are hidden when not needed, not
    /// destroyed.
    /// </summary>
    private readonly List<RewardItemView> _views = new();
    private RectTransform? _rewardsHolder;

    public static DailyRewardsItemLargeWidget Build(RectTransform parent, string name)
    {
        var widget = BuildBase<DailyRewardsItemLargeWidget>(parent, name, MetaLook.Amber);
        var holder = UIFactory.Create("Rewards", widget.RectTransform);
        holder.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 5), new Vector2(800, 180));
        holder.SetSiblingIndex(1);
        var row = holder.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 24;
        row.ChildAlignment = Alignment.MiddleCenter;
        // The row only positions the views and leaves their own size alone, so a few gifts stay
        // centred instead of stretching over the holder.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        widget._rewardsHolder = holder;
        return widget;
    }

    protected override void FillReward(DailyRewardViewOrigin origin)
    {
        var entries = origin.Economy.Reward.GetArray();
        var templates = Rondo.Engine.EngineHost.RequireCurrent().Templates;
        // Adds only the views that are missing: with 2 in hand and 3 entries, one more is created.
        // Without a holder the loop ends at once, as the count could never catch up.
        while (_views.Count < entries.Length && _rewardsHolder != null)
        {
            _views.Add(templates.Instantiate(RewardItemView.PrefabPath, _rewardsHolder)!.GetComponent<RewardItemView>()!);
        }

        for (int i = 0; i < _views.Count; i++)
        {
            // Goes over the views, not the entries, so that those left over from a larger gift are
            // switched off.
            _views[i].SceneObject.SetActive(i < entries.Length);
            if (i < entries.Length)
            {
                _views[i].Init(entries[i]);
            }
        }
    }
}
