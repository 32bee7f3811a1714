/*
 * Shows the daily quests popup and keeps it in step with the quest view origins it is given.
 * Static Build methods create the scene objects; OnShow binds them to an origin, and Release
 * undoes the binding when the popup hides or is shown again. The bars, chests and rows listen to
 * the origin's variables and redraw from them, so a claim is only published on the view bus and
 * the screen changes when the origin does. A listener added here must be removed in the matching
 * Release or OnDestroy, because an origin can outlive the widget that listens to it.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>
/// The daily quests: the day and week chest bars, the time to the next reset and the task list (claimable first,
/// then open tasks by progress, completed last), with a claim or go-to button per task.
/// </summary>
public sealed class DailyQuestsPopup : AbstractPopupBase
{
    /// <summary>
    /// Rows are reused between sorts and shows. The list grows when more tasks arrive and doesn't
    /// shrink; surplus rows are hidden.
    /// </summary>
    private readonly List<DailyQuestTaskView> _rows = new();
    private DailyQuestChestsProgressBar? _dailyChests;
    private DailyQuestChestsProgressBar? _weeklyChests;
    private RectTransform? _tasksContainer;
    private ScrollRect? _scrollRect;
    private Text? _dailyTimer;
    private DailyQuestsViewOrigin? _origin;
    private RectTransform? _flyIconContainer;

    public override PopupType Type => PopupType.DailyQuestsPopup;

    /// <summary>
    /// Can include hidden rows left from a longer task list; their Origin is null.
    /// </summary>
    public IReadOnlyList<DailyQuestTaskView> Rows => _rows;

    public static SceneObject Build()
    {
        var popup = MetaLook.CreatePopup<DailyQuestsPopup>("DailyQuestsPopup", out var panel);
        var card = MetaDialog.Build(panel, "Daily Quests", MetaLook.Amber, new Vector2(980, 1640), out _);
        // As tall as the room leaves (1640 without the banner): the ribbon and the close button stay on screen while
        // the banner lifts the popups, and the task list gives up the height.
        card.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(980, -280));
        popup.CloseButton = RetentionLook.CloseGlyph(card);
        popup._dailyTimer = MetaLook.Label("DailyTimer", card, string.Empty, 40, MetaLook.MutedText, bold: false);
        popup._dailyTimer.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(-80, 60));
        popup._dailyChests = DailyQuestChestsProgressBar.Build("DailyChests", card, "Today", -250);
        popup._weeklyChests = DailyQuestChestsProgressBar.Build("WeeklyChests", card, "This week", -470);
        var scroll = UIFactory.CreateScrollView("Tasks", card, vertical: true);
        // The 640 keeps the list clear of the header: the week bar is centred 470 below the card's
        // top and is 200 high, so it ends at 570.
        scroll.RectTransform.Stretch(36, 36, 40, 640);
        scroll.MovementType = MovementType.Clamped;
        var content = scroll.Content!;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 18;
        column.Padding = new RectOffset(0, 0, 10, 10);
        column.ChildControlWidth = true;
        // Rows keep the height they set themselves (170) while the layout controls their width.
        // The fitter below then sizes the content to the rows: three of them need 3 * 170 + 2 * 18
        // + 20 = 566.
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        popup._tasksContainer = content;
        popup._scrollRect = scroll;
        popup._flyIconContainer = UIFactory.Create("FlyIcons", card);
        popup._flyIconContainer.Stretch();
        return popup.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // Must run before _origin is replaced, since it detaches from the origin still held there.
        // With args of another type the popup then stays unbound.
        Release();
        _origin = args as DailyQuestsViewOrigin;
        if (_origin == null)
        {
            return;
        }

        // FindAll keeps the order of RewardOrigins, and the bar takes the last chest's target as
        // its full length, so the origins must be listed by rising target within a category.
        _dailyChests?.Initialize(_origin.RewardOrigins.FindAll(r => r.Economy.RewardCategory == QuestRewardCategory.Day), _origin.DailyTokens);
        _weeklyChests?.Initialize(_origin.RewardOrigins.FindAll(r => r.Economy.RewardCategory == QuestRewardCategory.Week), _origin.WeeklyTokens);
        foreach (var task in _origin.TaskOrigins)
        {
            // Subscribed before the rows bind in SortingTasks, so when a task completes the list
            // is sorted again before that row's own handler runs.
            task.Complete += SortingTasks;
            task.Claimed += OnTaskClaimed;
        }

        SortingTasks();
        _origin.DailyTimer.AddListener(OnTimer, true);
        if (_scrollRect != null)
        {
            _scrollRect.VerticalNormalizedPosition = 1f;
        }
    }

    protected override void OnHide()
    {
        base.OnHide();
        Release();
    }

    /// <summary>The order of the rows: claimable, then not completed, then started, then fuller, then lower id.</summary>
    public static List<QuestTaskViewOrigin> Sorted(IEnumerable<QuestTaskViewOrigin> tasks) => tasks
        .OrderByDescending(t => t.IsCanClaim.Value)
        .ThenBy(t => t.IsCompleted)
        .ThenByDescending(t => t.Progress.Value > 0)
        .ThenByDescending(t => t.Goal.Value > 0 ? t.Progress.Value / (double)t.Goal.Value : 0d)
        .ThenBy(t => t.Id)
        .ToList();

    private void SortingTasks()
    {
        if (_origin == null || _tasksContainer == null)
        {
            return;
        }

        // Sorting moves no scene objects: row i is simply bound to the i-th task, so a row can
        // show a different task after each call.
        var order = Sorted(_origin.TaskOrigins);
        for (int i = 0; i < order.Count; i++)
        {
            // Builds a row only when the existing ones run out: with 3 rows and 5 tasks, two are
            // added.
            if (i >= _rows.Count)
            {
                _rows.Add(DailyQuestTaskView.Build(_tasksContainer));
            }

            _rows[i].SceneObject.SetActive(true);
            _rows[i].Init(order[i]);
        }

        for (int i = order.Count; i < _rows.Count; i++)
        {
            // Released as well as hidden, so a spare row doesn't go on listening to a task it no
            // longer shows.
            _rows[i].Release();
            _rows[i].SceneObject.SetActive(false);
        }
    }

    /// <summary>Sends the claimed tokens flying to the day bar's count, one every 0.05 s; the flight finishes even if the popup closes.</summary>
    private void OnTaskClaimed(QuestTaskViewOrigin task)
    {
        // The flight goes to the day bar alone, although the popup has a week bar too.
        var target = _dailyChests?.ProgressTarget;
        if (_flyIconContainer != null && target != null)
        {
            // The count is read at the moment of the claim and passed by value, so later changes
            // to the task don't alter the flight.
            CoroutineHelper.Coroutine(FlyTokens(task.Reward.Value, _flyIconContainer, target));
        }
    }

    private static System.Collections.IEnumerator FlyTokens(int count, RectTransform container, Transform target)
    {
        var icon = SettingsScriptableObject<IconsSettings>.Asset?.GetTokenIcon(TokenType.DailyQuestToken);
        var templates = EngineHost.RequireCurrent().Templates;
        // The container is checked on each pass because the routine doesn't belong to the popup
        // and may still be running when the popup's objects are destroyed.
        for (int i = 0; i < count && !container.IsDestroyed; i++)
        {
            var fly = templates.Instantiate(FlyIconEffect.PrefabPath, container)?.GetComponent<FlyIconEffect>();
            if (fly != null)
            {
                var rt = RectTransform.Of(fly.SceneObject);
                rt.SizeDelta = new Vector2(72, 72);
                rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
                // Starts each icon at a random point up to 200 units from the container's centre
                // on either axis, so the icons don't lie on top of each other.
                rt.AnchoredPosition = new Vector2(Rng.Range(-200f, 200f), Rng.Range(-200f, 200f));
                rt.SetAsFirstSibling();
                fly.SetIcon(icon);
                fly.FlyDelay = 0.1f;
                // Each pass has its own fly variable, so the callback destroys the icon that has
                // just landed and not a later one.
                fly.Animate(target, () => fly.SceneObject.Destroy());
            }

            yield return new WaitForSeconds(0.05f);
        }
    }

    private void OnTimer(int seconds)
    {
        if (_dailyTimer != null)
        {
            // A reset that is already due can give negative seconds; they are shown as zero.
            _dailyTimer.Value = "New quests in " + TimeSpanUtils.TimeSpanToHhMmLocalized(TimeSpan.FromSeconds(Math.Max(0, seconds)));
        }
    }

    /// <summary>
    /// Detaches the popup, its rows and both bars. It can run twice for the same origin, in OnHide
    /// and again in the next OnShow; taking off an event handler that is no longer there does
    /// nothing in C#.
    /// </summary>
    private void Release()
    {
        _origin?.DailyTimer.RemoveListener(OnTimer);
        if (_origin != null)
        {
            foreach (var task in _origin.TaskOrigins)
            {
                task.Complete -= SortingTasks;
                task.Claimed -= OnTaskClaimed;
            }
        }

        foreach (var row in _rows)
        {
            row.Release();
        }

        _dailyChests?.Release();
        _weeklyChests?.Release();
    }
}

/// <summary>One category's bar: the token count, the fill and its chests placed at their targets.</summary>
public sealed class DailyQuestChestsProgressBar : Component
{
    public const float Width = 720;

    /// <summary>
    /// The bar owns these widgets: Initialize builds them and Release destroys them.
    /// </summary>
    private readonly List<DailyQuestChestWidget> _chests = new();
    private Text? _progressText;
    private Image? _fill;
    private RectTransform? _chestsContainer;
    /// <summary>
    /// Kept so that Release can take the listener off the same variable it was added to.
    /// </summary>
    private EventVariable<int>? _tokens;
    /// <summary>
    /// Tokens that fill the whole bar: the target of the last chest, or 0 without chests.
    /// </summary>
    private int _full;

    public IReadOnlyList<DailyQuestChestWidget> Chests => _chests;

    /// <summary>Where claimed tokens fly to: the bar's count.</summary>
    public Transform? ProgressTarget => _progressText?.Transform;

    public static DailyQuestChestsProgressBar Build(string name, RectTransform card, string title, float y)
    {
        var root = UIFactory.Create(name, card);
        root.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(900, 200));
        var bar = root.SceneObject.AddComponent<DailyQuestChestsProgressBar>();
        MetaLook.Label("Title", root, title, 38, MetaLook.MutedText, Alignment.MiddleLeft, bold: false)
            .RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0), new Vector2(300, 50));
        var token = UIFactory.CreateSprite("TokenIcon", root, "token_quest");
        token.RaycastTarget = false;
        token.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(50, -20), new Vector2(96, 96));
        bar._progressText = MetaLook.Label("ProgressText", token.RectTransform, "0", 40, MetaLook.Text, shadow: true);
        bar._progressText.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(120, 50));
        bar._fill = RetentionLook.Bar("Track", root, MetaLook.Amber, out var track);
        // The track starts 130 from the left, to the right of the token icon, which is centred at
        // 50 and 96 wide and so ends at 98.
        track.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(130, -20), new Vector2(Width, 36));
        var chests = UIFactory.Create("Chests", track);
        chests.Stretch();
        bar._chestsContainer = chests;
        return bar;
    }

    public void Initialize(List<QuestRewardViewOrigin> chests, EventVariable<int> tokens)
    {
        // Removes the chests and listener of an earlier call, which would otherwise pile up each
        // time the popup is shown.
        Release();
        // Uses the last chest and doesn't search for the highest target, so the list must be in
        // rising order.
        _full = chests.Count > 0 ? chests[^1].Economy.TargetProgress : 0;
        _tokens = tokens;
        if (_chestsContainer != null)
        {
            foreach (var origin in chests)
            {
                var widget = DailyQuestChestWidget.Build(_chestsContainer);
                widget.Init(origin);
                // A target beyond the bar's full length is placed at its end, and a negative one
                // at its start.
                int t = Math.Clamp(origin.Economy.TargetProgress, 0, Math.Max(_full, 0));
                // Anchored to the middle of the track, because ChestX measures from the centre: on
                // a bar 720 wide and 100 tokens long, target 50 gives 0, target 0 gives -360, and
                // target 100 gives 360 - 5 = 355.
                widget.RectTransform.AnchorMin = widget.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
                widget.RectTransform.AnchoredPosition = new Vector2(ChestX(Width, _full, t), 0);
                _chests.Add(widget);
            }
        }

        // Added last, because OnTokens needs _full to work out the fill.
        tokens.AddListener(OnTokens, true);
    }

    /// <summary>Where a chest of target <paramref name="t"/> sits on a bar <paramref name="w"/> wide whose full length is <paramref name="f"/> tokens.</summary>
    public static float ChestX(float w, int f, int t) => f <= 0 ? 0 : w / f * t - w * 0.5f - (t == f ? 5 : 0);

    public void Release()
    {
        _tokens?.RemoveListener(OnTokens);
        _tokens = null;
        foreach (var chest in _chests)
        {
            // The widget's OnDestroy takes its listener off the reward origin, so nothing more has
            // to be detached here.
            chest.SceneObject.Destroy();
        }

        _chests.Clear();
    }

    private void OnTokens(int count)
    {
        if (_progressText != null)
        {
            // The number isn't capped but the fill is: 150 tokens on a bar of 100 show "150" on a
            // full bar.
            _progressText.Value = count.ToString(CultureInfo.InvariantCulture);
        }

        if (_fill != null)
        {
            // The float cast keeps the fraction; with whole numbers, 30 of 100 would give 0
            // instead of 0.3.
            _fill.FillAmount = _full > 0 ? Math.Clamp(count / (float)_full, 0f, 1f) : 0f;
        }
    }
}

/// <summary>A token chest on its bar: closed, shaking while it can be opened, open once claimed.</summary>
public sealed class DailyQuestChestWidget : Component
{
    private Image? _chestIcon;
    private Text? _targetProgressText;
    private Button? _button;
    private QuestRewardViewOrigin? _origin;
    /// <summary>
    /// The running shake, or null when the chest is at rest.
    /// </summary>
    private TweenSequence? _attention;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    public QuestRewardViewOrigin? Origin => _origin;

    public static DailyQuestChestWidget Build(RectTransform parent)
    {
        var root = UIFactory.Create("Chest", parent);
        root.SizeDelta = new Vector2(130, 130);
        var widget = root.SceneObject.AddComponent<DailyQuestChestWidget>();
        var icon = UIFactory.CreateSprite("ChestIcon", root, "quest_chest_day");
        icon.PreserveAspect = true;
        icon.RectTransform.Stretch();
        widget._chestIcon = icon;
        widget._button = icon.SceneObject.AddComponent<Button>();
        widget._button.TargetGraphic = icon;
        widget._button.OnClick.AddListener(widget.OnPressed);
        widget._targetProgressText = MetaLook.Label("Target", root, string.Empty, 32, MetaLook.Text, shadow: true);
        widget._targetProgressText.RaycastTarget = false;
        widget._targetProgressText.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(120, 40));
        return widget;
    }

    /// <summary>
    /// Meant for one call per widget: it doesn't detach from an earlier origin. The bar builds new
    /// widgets instead of binding old ones again.
    /// </summary>
    public void Init(QuestRewardViewOrigin origin)
    {
        _origin = origin;
        if (_targetProgressText != null)
        {
            _targetProgressText.Value = origin.Economy.TargetProgress.ToString(CultureInfo.InvariantCulture);
        }

        origin.ClaimState.AddListener(OnState, true);
    }

    protected override void OnDestroy()
    {
        _origin?.ClaimState.RemoveListener(OnState);
        StopAnimation();
    }

    private void OnState(RewardItemState state)
    {
        // Comes first on each state change, so two shakes never run on one icon and a chest that
        // stops being claimable returns to its normal size and angle.
        StopAnimation();
        if (_chestIcon == null || _origin == null)
        {
            return;
        }

        _chestIcon.SceneObject.SetActive(true);
        _chestIcon.Color = Color.White;
        // Only a claimed chest gets the opened picture; the other states share the closed one and
        // differ by the shake.
        _chestIcon.Sprite = state == RewardItemState.IsClaimed ? _origin.IconOpened : _origin.Icon;
        if (state == RewardItemState.CanClaim)
        {
            var icon = _chestIcon.RectTransform;
            // One round takes 1.55 s: 0.2 s growing while tilting to 10, 0.2 s swinging to -10,
            // 0.15 s back to rest and a 1 s pause. It ends at normal size and angle, so the next
            // round starts without a jump.
            _attention = Tween.Sequence()
                .Append(Tween.To(() => icon.LocalScale, s => icon.LocalScale = s, new Vector3(1.15f, 1.15f, 1), 0.2f).SetEase(Ease.OutQuad))
                .Join(Tween.To(() => icon.LocalRotation, r => icon.LocalRotation = r, 10f, 0.1f).SetEase(Ease.InOutSine))
                .Append(Tween.To(() => icon.LocalRotation, r => icon.LocalRotation = r, -10f, 0.2f).SetEase(Ease.InOutSine))
                .Append(Tween.To(() => icon.LocalRotation, r => icon.LocalRotation = r, 0f, 0.15f).SetEase(Ease.OutQuad))
                .Join(Tween.To(() => icon.LocalScale, s => icon.LocalScale = s, Vector3.One, 0.15f).SetEase(Ease.InQuad))
                .AppendInterval(1f)
                .SetLoops(-1)
                .SetTarget(icon);
        }
    }

    private void StopAnimation()
    {
        _attention?.Kill();
        _attention = null;
        // Also called from OnDestroy, when the icon may already be gone, hence the check before
        // its transform is touched.
        if (_chestIcon != null && !_chestIcon.IsDestroyed)
        {
            // Killing the sequence leaves the icon wherever it was, perhaps enlarged or tilted, so
            // both values are put back by hand.
            _chestIcon.RectTransform.LocalScale = Vector3.One;
            _chestIcon.RectTransform.LocalRotation = 0f;
        }
    }

    private void OnPressed()
    {
        var origin = _origin;
        if (origin == null)
        {
            return;
        }

        if (origin.ClaimState.Value == RewardItemState.CanClaim)
        {
            StopAnimation();
            // The chest's state isn't changed here; the picture switches when ClaimState changes
            // and calls OnState.
            ViewEventBus.Publish(new EventRequestClaimDailyQuestReward(origin));
            return;
        }

        // Reached for a locked chest and for one already claimed: both show the list of rewards,
        // placed by the chest's icon.
        PopupManager.Instance?.ShowPopup(PopupType.ChestRewardsInfoPopup, new ChestRewardsInfoPopupArgs(origin.Economy.Rewards, _chestIcon?.RectTransform));
    }
}

/// <summary>One task row: what to do, the bar and count, the token reward and a claim or go-to button.</summary>
public sealed class DailyQuestTaskView : Component
{
    private Text? _rewardText;
    private Text? _taskText;
    private Text? _progressText;
    private Image? _progressBar;
    private Button? _claimButton;
    private Button? _redirectButton;
    private SceneObject? _claimedMark;
    private Image? _background;
    private QuestTaskViewOrigin? _origin;

    public QuestTaskViewOrigin? Origin => _origin;

    public Button? ClaimButton => _claimButton;

    public static DailyQuestTaskView Build(RectTransform parent)
    {
        var card = MetaLook.Card("DailyQuestTaskView", parent, MetaLook.Row, 32, shadow: true, shadowDepth: 6);
        card.RectTransform.SizeDelta = new Vector2(0, 170);
        var row = card.SceneObject.AddComponent<DailyQuestTaskView>();
        row._background = card;
        var token = UIFactory.CreateSprite("Token", card.RectTransform, "token_quest");
        token.RaycastTarget = false;
        token.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(80, 14), new Vector2(96, 96));
        row._rewardText = MetaLook.Label("Reward", card.RectTransform, "0", 36, MetaLook.Text, shadow: true);
        row._rewardText.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(80, -50), new Vector2(120, 44));
        row._taskText = MetaLook.Label("TaskText", card.RectTransform, string.Empty, 40, MetaLook.Text, Alignment.MiddleLeft);
        // The width is the card's minus 430: the text starts at 150 and ends 280 from the right
        // edge, 16 short of the button, which takes up 240 + 24 = 264. The bar below uses the same
        // numbers.
        row._taskText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(150, -18), new Vector2(-430, 60));
        row._progressBar = RetentionLook.Bar("Progress", card.RectTransform, RetentionLook.Fill, out var track);
        track.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 0), new Vector2(150, 34), new Vector2(-430, 44));
        row._progressText = MetaLook.Label("ProgressText", track, string.Empty, 30, MetaLook.Text, shadow: true);
        row._progressText.RectTransform.Stretch();
        row._claimButton = MetaLook.WideButton("ClaimButton", card.RectTransform, "Claim", MetaLook.Amber, MetaLook.DarkText, 46);
        row._claimButton.RectTransform.SetPlacement(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(240, 110));
        row._redirectButton = MetaLook.WideButton("GoButton", card.RectTransform, "Go", MetaLook.Sky, MetaLook.DarkText, 46);
        // Sits in the same place as the claim button, which works because UpdateButtons never
        // shows both.
        row._redirectButton.RectTransform.SetPlacement(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(240, 110));
        var mark = UIFactory.CreateSprite("ClaimedMark", card.RectTransform, UiSprites.Check, RetentionLook.Fill);
        mark.RaycastTarget = false;
        mark.RectTransform.SetPlacement(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(100, 100));
        row._claimedMark = mark.SceneObject;
        row._claimButton.OnClick.AddListener(row.OnClaim);
        row._redirectButton.OnClick.AddListener(row.OnRedirect);
        return row;
    }

    public void Init(QuestTaskViewOrigin origin)
    {
        // SortingTasks binds rows again without releasing them first, so the old task's listeners
        // have to come off here.
        Release();
        // Set before the listeners are added, because OnProgress returns at once while there is no
        // origin.
        _origin = origin;
        if (_rewardText != null)
        {
            _rewardText.Value = origin.Reward.Value.ToString(CultureInfo.InvariantCulture);
        }

        origin.Progress.AddListener(OnProgress, true);
        origin.IsCanClaim.AddListener(OnCanClaim, true);
        origin.Notice.AddListener(OnNotice);
        origin.Complete += OnComplete;
    }

    public void Release()
    {
        if (_origin == null)
        {
            return;
        }

        _origin.Progress.RemoveListener(OnProgress);
        _origin.IsCanClaim.RemoveListener(OnCanClaim);
        _origin.Notice.RemoveListener(OnNotice);
        _origin.Complete -= OnComplete;
        // Cleared so that a second Release does nothing and a late button press or event is
        // ignored.
        _origin = null;
    }

    /// <summary>
    /// Redraws the whole row from the origin and ignores its argument, which is why OnCanClaim and
    /// OnNotice can pass 0.
    /// </summary>
    private void OnProgress(int _)
    {
        if (_origin == null)
        {
            return;
        }

        if (_progressBar != null)
        {
            _progressBar.FillAmount = Math.Clamp(_origin.ProgressFill, 0f, 1f);
        }

        if (_progressText != null)
        {
            // A notice, while there is one, takes the place of the progress count; once it is
            // empty again the count returns.
            _progressText.Value = _origin.Notice.Value.Length > 0 ? _origin.Notice.Value : _origin.ProgressText;
        }

        if (_taskText != null)
        {
            _taskText.Value = _origin.TaskText();
        }

        if (_rewardText != null)
        {
            // The reward has no listener of its own, so a changed value shows up with the next
            // progress, claim or notice change.
            _rewardText.Value = _origin.Reward.Value.ToString(CultureInfo.InvariantCulture);
        }

        UpdateButtons();
    }

    private void OnCanClaim(bool _) => OnProgress(0);

    private void OnNotice(string _) => OnProgress(0);

    /// <summary>
    /// SortingTasks may already have given this row another task by the time this runs. That does
    /// no harm, as UpdateButtons reads the task bound now.
    /// </summary>
    private void OnComplete() => UpdateButtons();

    private void UpdateButtons()
    {
        if (_origin == null)
        {
            return;
        }

        bool claimable = _origin.IsCanClaim.Value;
        bool done = _origin.IsCompleted;
        // Exactly one of the three is shown: the check mark when the task is completed, otherwise
        // the claim button if it can be claimed and the go button if not. Completed wins even if
        // the task still counts as claimable.
        _claimButton?.SceneObject.SetActive(claimable && !done);
        _redirectButton?.SceneObject.SetActive(!claimable && !done);
        _claimedMark?.SetActive(done);
        if (_background != null)
        {
            _background.Color = done ? Color.Lerp(MetaLook.Row, MetaLook.Teal, 0.18f) : MetaLook.Row;
        }
    }

    private void OnClaim()
    {
        if (_origin != null)
        {
            // Only sends the request; the row changes when the origin reports the result.
            ViewEventBus.Publish(new EventRequestClaimDailyQuestTaskReward(_origin));
        }
    }

    /// <summary>
    /// Does nothing for a row without a task or a task without a redirect.
    /// </summary>
    private void OnRedirect() => _origin?.Redirect?.Invoke();
}
