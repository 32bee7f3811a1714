/*
 * Lists the stages of one rescue line and lets the player start an open one. The popup receives
 * the stage list as its show argument, takes its title from the first stage and hands each stage
 * to a pooled DungeonStageWidget. The widget looks up the line in ModesViewVars to decide between
 * locked and open and between first-clear and repeat rewards, then fills its reward row from one
 * of two item pools. A tap on play publishes EventRequestLoadDungeon with the bound stage. Cards
 * are filled once per show and do not follow later changes of the view state.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Modes;

/// <summary>The stages of one rescue line: a card per stage in a scrolling list, closed by a "more to come" card.</summary>
public sealed class DungeonStagesPopup : AbstractPopupBase
{
    private Text? _titleText;
    private RectTransform? _stagesHolder;
    private SceneObject? _comingSoonObject;
    private ViewPool<DungeonStageWidget>? _viewPool;
    private List<DungeonStageViewOrigin>? _stages;

    public override PopupType Type => PopupType.DungeonStagesPopup;

    public IReadOnlyList<DungeonStageWidget> Cards => _viewPool?.SpawnedList ?? (IReadOnlyList<DungeonStageWidget>)Array.Empty<DungeonStageWidget>();

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<DungeonStagesPopup>(PopupType.DungeonStagesPopup, new Vector2(980, 1580), string.Empty);
        popup._titleText = frame.Title;
        var scroll = UIFactory.CreateScrollView("StagesScroll", frame.Content, vertical: true);
        scroll.RectTransform.Stretch();
        scroll.MovementType = MovementType.Clamped;
        var content = scroll.Content!;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(0, 0, 10, 30);
        column.Spacing = 28;
        column.ChildAlignment = Alignment.UpperCenter;
        // Size control stays off so that the cards keep their own 860 by 330 and the closing card
        // its 150.
        column.ChildControlWidth = false;
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        // Lets the content grow with its children so that the list can scroll. Three stages give
        // 10 + 3 * 330 + 150 + 3 * 28 + 30 = 1264: padding, cards, closing card and the gaps
        // between four children.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        popup._stagesHolder = content;

        // The closing card is a plain child of the same column, not a pooled one, so it stays in
        // place when the stage cards are released.
        var soon = MetaLook.Card("ComingSoon", content, MetaLook.Track, 36, shadow: false);
        soon.RectTransform.SizeDelta = new Vector2(DungeonStageWidget.Width, 150);
        MetaLook.Label("Label", soon.RectTransform, "More stages coming soon", 46, MetaLook.MutedText).RectTransform.Stretch();
        popup._comingSoonObject = soon.SceneObject;
        return frame.Root;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // An argument of another type, or null, counts as an empty list: the title is blank and
        // only the closing card is left on show.
        _stages = args as List<DungeonStageViewOrigin> ?? new List<DungeonStageViewOrigin>();
        if (_titleText != null)
        {
            _titleText.Value = _stages.Count > 0 ? _stages[0].LevelName ?? string.Empty : string.Empty;
        }

        if (_stagesHolder == null)
        {
            return;
        }

        if (_viewPool == null)
        {
            _viewPool = new ViewPool<DungeonStageWidget>(_stagesHolder, DungeonStageWidget.PrefabPath);
        }
        else
        {
            // Cards of the previous line go back first; otherwise the new stages would be added
            // below them.
            _viewPool.ReleaseAll();
        }

        foreach (var stage in _stages)
        {
            _viewPool.GetView()?.Initialize(stage);
        }

        // The closing card is created in Build, before any stage card exists in the column, so it
        // has to be moved behind them after each fill.
        _comingSoonObject?.Transform.SetAsLastSibling();
    }
}

/// <summary>
/// One stage of a line: its number, the recommended battle power, its rewards (first-clear ones until cleared,
/// repeat ones after) and a play button, or a lock while the stage is not open.
/// </summary>
public sealed class DungeonStageWidget : AbstractBaseViewUI
{
    public const string PrefabPath = "Prefabs/UI/DungeonStageWidget";
    public const string FirstClearItemPath = "Prefabs/UI/RewardItemFirstClearView";

    /// <summary>A replay reward: a ribbon that names what the item is.</summary>
    public const string RepeatItemPath = "Prefabs/UI/RewardItemRepeatView";
    public const float Width = 860f;
    public const float Height = 330f;

    private DungeonStageViewOrigin? _origin;
    private ViewPool<RewardItemView>? _rewardItemPool;
    private ViewPool<RewardItemView>? _firstRewardItemPool;

    public Text? StageText { get; set; }

    public Text? RecommendedPowerText { get; set; }

    public Button? PlayButton { get; set; }

    public RectTransform? RewardsContainer { get; set; }

    public SceneObject? UnlockedState { get; set; }

    public SceneObject? LockedState { get; set; }

    public Color GoodPowerColor { get; set; } = MetaLook.Teal;

    public Color BadPowerColor { get; set; } = MetaLook.Coral;

    public DungeonStageViewOrigin? Origin => _origin;

    /// <summary>The reward items on show (first-clear or repeat ones).</summary>
    public IReadOnlyList<RewardItemView> RewardItems =>
        _firstRewardItemPool?.SpawnedList.Count > 0 ? _firstRewardItemPool.SpawnedList : _rewardItemPool?.SpawnedList ?? (IReadOnlyList<RewardItemView>)Array.Empty<RewardItemView>();

    /// <summary>The stage shows its repeat rewards.</summary>
    public bool ShowsRepeatRewards { get; private set; }

    /// <summary>
    /// Reads the lock object's own active flag, so the answer does not depend on whether the popup
    /// around it is visible. Without a lock object the stage counts as not locked.
    /// </summary>
    public bool IsLocked => LockedState?.ActiveSelf ?? false;

    /// <summary>
    /// Binds the card to a stage and redraws it; data of another type leaves the card as it was.
    /// Pooled cards come through here again, so every part that depends on the stage is set anew.
    /// </summary>
    public override void Initialize(object? data)
    {
        if (data is not DungeonStageViewOrigin stage)
        {
            return;
        }

        _origin = stage;
        if (StageText != null)
        {
            StageText.Value = string.Format(CultureInfo.InvariantCulture, "Stage {0}", stage.LevelId);
        }

        if (RecommendedPowerText != null)
        {
            RecommendedPowerText.Value = stage.RecommendedPower.ToString(CultureInfo.InvariantCulture);
            // Equal power already counts as good: for a recommended 500, a player at 500 gets
            // GoodPowerColor and one at 499 gets BadPowerColor. The comparison is made once, when
            // the card is filled.
            RecommendedPowerText.Color = MetaViewVars.Current.GlobalBattlePower.Value < stage.RecommendedPower ? BadPowerColor : GoodPowerColor;
        }

        // The previous stage's items are released through the pools that made them, before the
        // fields are pointed at new pools.
        _rewardItemPool?.ReleaseAll();
        _firstRewardItemPool?.ReleaseAll();
        if (RewardsContainer != null)
        {
            // Both pools fill the same container from different templates; only the one that
            // matches the chosen reward set is used below.
            _rewardItemPool = new ViewPool<RewardItemView>(RewardsContainer, RepeatItemPath);
            _firstRewardItemPool = new ViewPool<RewardItemView>(RewardsContainer, FirstClearItemPath);
        }

        // The 0 remains when no line has the stage's type; every stage numbered 1 or higher is
        // then locked.
        int lastAvailable = 0;
        foreach (var line in ModesViewVars.Current.DungeonOrigins.Value)
        {
            if (line.LevelType == stage.LevelType)
            {
                lastAvailable = line.LastAvailableStage.Value;
                break;
            }
        }

        // A stage below the newest open one is taken as cleared. With 3 as the newest open stage,
        // stage 2 shows repeat rewards, stage 3 is open with first-clear rewards, and stage 4 is
        // locked and also shows first-clear rewards.
        ShowsRepeatRewards = stage.LevelId < lastAvailable;
        var rewards = ShowsRepeatRewards ? stage.Rewards : stage.FirstRewards;
        var pool = ShowsRepeatRewards ? _rewardItemPool : _firstRewardItemPool;
        // A stage without the chosen reward set simply keeps an empty row.
        if (rewards != null && pool != null)
        {
            foreach (var entity in rewards.GetArray())
            {
                var view = pool.GetView();
                view?.Init(entity);
                // The path must match the names given in BuildRepeatItem and RibbonedItem. If
                // either changes, the lookup finds nothing and the ribbon stays empty without an
                // error. First-clear items are skipped, as their ribbon text is fixed.
                if (ShowsRepeatRewards && view?.Transform.Find("Ribbon/Label")?.SceneObject.GetComponent<Text>() is { } label)
                {
                    label.Value = RepeatLabel(entity);
                }
            }
        }

        // The newest open stage itself is not locked. The play button is a child of the unlocked
        // state, so hiding that state also takes the button away.
        bool locked = lastAvailable < stage.LevelId;
        LockedState?.SetActive(locked);
        UnlockedState?.SetActive(!locked);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The tap handler is tied to the enabled state and not to Initialize, so filling a card
        // again does not add a second listener. OnDisable must remove the same handler.
        PlayButton?.OnClick.AddListener(OnPlay);
    }

    protected override void OnDisable()
    {
        PlayButton?.OnClick.RemoveListener(OnPlay);
        base.OnDisable();
    }

    /// <summary>
    /// Uses the stage bound at the time of the tap, so a reused card asks for its current stage;
    /// before the first Initialize a tap does nothing.
    /// </summary>
    private void OnPlay()
    {
        if (_origin != null)
        {
            ViewEventBus.Publish(new EventRequestLoadDungeon(_origin));
        }
    }

    public static SceneObject Build()
    {
        var root = UIFactory.Create("DungeonStageWidget");
        root.SceneObject.Layer = UiLayers.UI;
        root.SizeDelta = new Vector2(Width, Height);
        var widget = root.SceneObject.AddComponent<DungeonStageWidget>();
        var card = MetaLook.Card("Card", root, MetaLook.Row, 40, shadow: true, shadowDepth: 10);
        card.RectTransform.Stretch();

        var stage = MetaLook.Label("StageText", card.RectTransform, "Stage 1", 52, MetaLook.Text, Alignment.MiddleLeft, shadow: true);
        stage.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(36, -22), new Vector2(320, 80));
        widget.StageText = stage;
        var power = MetaLook.Label("RecommendedPower", card.RectTransform, "0", 46, MetaLook.Teal, Alignment.MiddleRight);
        power.RectTransform.SetPlacement(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-36, -22), new Vector2(170, 80));
        widget.RecommendedPowerText = power;
        // Sits just left of the number: the 36 margin, the number's width of 170 and a gap of 10
        // make the offset of 216.
        MetaLook.Label("PowerLabel", card.RectTransform, "Power", 34, MetaLook.MutedText, Alignment.MiddleRight, bold: false)
            .RectTransform.SetPlacement(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-216, -22), new Vector2(200, 80));

        var rewards = UIFactory.Create("Rewards", card.RectTransform);
        // Ends at 36 + 580 = 616, just short of the play button, whose left edge is at 860 - 36 -
        // 200 = 624.
        rewards.SetPlacement(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(36, 28), new Vector2(580, 190));
        var row = rewards.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 16;
        row.ChildAlignment = Alignment.MiddleLeft;
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        widget.RewardsContainer = rewards;

        var unlocked = UIFactory.Create("Unlocked", card.RectTransform).Stretch();
        var play = MetaLook.WideButton("PlayButton", unlocked, "Play", MetaLook.Amber, MetaLook.DarkText, 54);
        play.RectTransform.SetPlacement(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-36, 60), new Vector2(200, 120));
        widget.PlayButton = play;
        widget.UnlockedState = unlocked.SceneObject;

        var locked = UIFactory.Create("Locked", card.RectTransform).Stretch();
        var shade = UIFactory.CreateImage("Shade", locked, new Color(0.05f, 0.07f, 0.15f, 0.45f), 40);
        shade.RectTransform.Stretch();
        var lockGlyph = UIFactory.CreateSprite("Lock", locked, MetaSprites.Lock, MetaLook.MutedText);
        lockGlyph.PreserveAspect = true;
        lockGlyph.RaycastTarget = false;
        // Centred over the play button's place: 81 + 55 = 136 from the right edge, the same as 36
        // + 100 for the button, so the lock appears where play would be.
        lockGlyph.RectTransform.SetPlacement(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-81, 66), new Vector2(110, 110));
        locked.SceneObject.SetActive(false);
        widget.LockedState = locked.SceneObject;
        return root.SceneObject;
    }

    /// <summary>What a replay reward is, in the few letters its ribbon holds.</summary>
    public static string RepeatLabel(RewardDataEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        // Only these three kinds have fixed short names. Any other reward, including other
        // currencies and tokens, falls back to its own title in capitals, or to an empty text when
        // it has none. The invariant upper-casing keeps the result the same under every system
        // language.
        return entity switch
        {
            CurrencyRewardEntity { Type: CurrencyType.Soft } => "COINS",
            CurrencyRewardEntity { Type: CurrencyType.Hard } => "GEMS",
            TokenRewardEntity { TokenType: TokenType.HeroExp } => "HERO XP",
            _ => (entity.GetRewardItemData().Title ?? string.Empty).ToUpperInvariant(),
        };
    }

    /// <summary>A reward item with a ribbon that names it (set when it is filled).</summary>
    public static SceneObject BuildRepeatItem(TemplateRegistry templates) =>
        RibbonedItem(templates, "RewardItemRepeatView", "Ribbon", MetaLook.PanelEdge, string.Empty, 26, MetaLook.Text);

    /// <summary>A reward item with a "First clear" ribbon over it.</summary>
    public static SceneObject BuildFirstClearItem(TemplateRegistry templates) =>
        RibbonedItem(templates, "RewardItemFirstClearView", "FirstClear", MetaLook.Amber, "FIRST", 30, MetaLook.DarkText);

    /// <summary>
    /// Builds both ribboned variants from a fresh instance of the shared reward item, so the
    /// RewardItemView that the pools look for comes from that template. A missing base template
    /// throws here rather than giving an item without content. The ribbon's name matters for repeat
    /// items, because Initialize finds their label by path.
    /// </summary>
    private static SceneObject RibbonedItem(TemplateRegistry templates, string name, string ribbonName, Color ribbonColor, string text, float fontSize, Color textColor)
    {
        var item = templates.Instantiate(RewardItemView.PrefabPath) ?? throw new InvalidOperationException("The reward item template is missing.");
        item.Name = name;
        var ribbon = UIFactory.CreateImage(ribbonName, item.Transform, ribbonColor, 14);
        ribbon.RaycastTarget = false;
        // Stretched along the item's top edge and 10 wider than it, 5 on each side. With its
        // centre 4 below the edge and a height of 44, the ribbon rises 22 - 4 = 18 above the item.
        ribbon.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(10, 44));
        MetaLook.Label("Label", ribbon.RectTransform, text, fontSize, textColor).RectTransform.Stretch();
        return item;
    }
}
