/*
 * Shows what opened gear chests gave and the chances a chest has for its rarities.
 * GearRewardWindow stores its arguments in OnShow, then OnShowLate builds a timed sequence that
 * shakes the chest and reveals one piece or flies several rewards to grid places; Skip and OnHide
 * stop that sequence. The fly widgets are pooled views, with pieces taking the first places and
 * extra rewards the ones left. RarityDropTablePopup works separately, filling pooled lines from a
 * chest's current table. The static build methods create the scene objects and set the references
 * that the instance methods use later.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence;
using Rondo.UI;
using Rondo.Vocabulary;

namespace Rondo.Meta;

/// <summary>One piece flying out of an opened chest.</summary>
public sealed class ChestRewardFlyWidget : AbstractBaseViewUI
{
    /// <summary>
    /// GearRewardWindow's pool requests its views by this path, so the template from BuildTemplate
    /// has to be registered under the same string.
    /// </summary>
    public const string PrefabPath = "Prefabs/UI/ChestRewardFlyWidget";

    public GearIconWidget? IconWidget { get; set; }

    public static SceneObject BuildTemplate()
    {
        var root = UIFactory.Create("ChestRewardFlyWidget");
        root.SceneObject.Layer = UiLayers.UI;
        root.SizeDelta = new Vector2(200, 200);
        var widget = root.SceneObject.AddComponent<ChestRewardFlyWidget>();
        widget.IconWidget = GearIconWidget.Build("Icon", root, 200);
        RectTransform.Of(widget.IconWidget.SceneObject).Stretch();
        return root.SceneObject;
    }
}

/// <summary>One extra reward flying out of an opened chest: its icon and amount.</summary>
public sealed class ChestExtraRewardFlyWidget : AbstractBaseViewUI
{
    public const string PrefabPath = "Prefabs/UI/ChestExtraRewardFlyWidget";

    public Image? Icon { get; set; }

    public Text? AmountText { get; set; }

    public RewardDataEntity? Entity { get; private set; }

    /// <summary>
    /// Views come from a pool and may still show an earlier reward, so icon and amount are both
    /// overwritten here.
    /// </summary>
    public void Init(RewardDataEntity entity)
    {
        Entity = entity;
        var data = entity.GetRewardItemData();
        if (Icon != null)
        {
            // A currency has a separate icon for flying; the other reward types use their normal
            // one.
            Icon.Sprite = entity.RewardType == RewardType.Currency ? data.FlyIcon : data.Icon;
        }

        if (AmountText != null)
        {
            AmountText.Value = data.Amount ?? string.Empty;
        }
    }

    public static SceneObject BuildTemplate()
    {
        var card = MetaUi.Card("ChestExtraRewardFlyWidget", null, UiPalette.Row, 36, shadow: true, shadowDepth: 8);
        card.SceneObject.Layer = UiLayers.UI;
        // The card is only something to look at, so it must not catch taps meant for the buttons
        // it may cover.
        card.RaycastTarget = false;
        card.RectTransform.SizeDelta = new Vector2(200, 200);
        var widget = card.SceneObject.AddComponent<ChestExtraRewardFlyWidget>();
        widget.Icon = UIFactory.CreateImage("Icon", card.RectTransform, Color.White);
        widget.Icon.PreserveAspect = true;
        widget.Icon.RaycastTarget = false;
        widget.Icon.RectTransform.Stretch(30, 30, 60, 20);
        widget.AmountText = MetaUi.Label("Amount", card.RectTransform, "0", 40, UiPalette.Text, shadow: true);
        widget.AmountText.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(0, 56));
        return card.SceneObject;
    }
}

/// <summary>
/// What an opening gave: the chest bursts open, then the piece (or, for several pieces and extra rewards, every
/// piece and reward flying to its place in a grid). Skip shows everything at once; the back key waits for it.
/// </summary>
public sealed class GearRewardWindow : AbstractPopupBase
{
    /// <summary>
    /// Two rows of four. OnShow and Build both divide by 4 to find a row, so changing the number of
    /// columns means changing those sums as well.
    /// </summary>
    public const int GridSize = 8;

    /// <summary>
    /// Filled by Build row by row from the left. A reward's place is its index here: pieces count
    /// from 0 and extra rewards follow on.
    /// </summary>
    private readonly List<RectTransform> _gridTargets = new();
    private readonly List<(GearChestType Type, SceneObject Animation)> _chestAnimations = new();
    private ViewPool<ChestRewardFlyWidget>? _pieces;
    private ViewPool<ChestExtraRewardFlyWidget>? _extras;
    private ChestRewardWindowArgs? _args;
    /// <summary>
    /// Kept so that Skip and OnHide can stop the callbacks that have not run yet.
    /// </summary>
    private TweenSequence? _animation;

    public override PopupType Type => PopupType.GearRewardWindow;

    public override bool IsTopMost => true;

    /// <summary>
    /// The skip button's active flag doubles as the sign that an opening is running, so code that
    /// shows or hides the button also blocks or frees the back key.
    /// </summary>
    public override bool IsBackButtonAvailable => SkipButton == null || !SkipButton.SceneObject.ActiveSelf;

    /// <summary>
    /// Seconds from the start of the shake to the reveal. The rewards' flights are added after it,
    /// so it is not the length of the whole sequence.
    /// </summary>
    public float FlyAnimDuration { get; set; } = 2f;

    public SceneObject? FlyAnimationHolder { get; set; }

    public Image? ChestIcon { get; set; }

    public GearIconWidget? ResultWidget { get; set; }

    public Text? NameText { get; set; }

    public RarityNameBadge? RarityBadge { get; set; }

    public SceneObject? SingleReward { get; set; }

    public SceneObject? NewPiecesHolder { get; set; }

    /// <summary>The title over several pieces: what was opened.</summary>
    public Text? NewPiecesText { get; set; }

    public RectTransform? StartFlyingPoint { get; set; }

    public Button? SkipButton { get; set; }

    /// <summary>
    /// Reads as empty until the first show with a StartFlyingPoint has created the pool.
    /// </summary>
    public IReadOnlyList<ChestRewardFlyWidget> FlyingPieces => _pieces?.SpawnedList ?? (IReadOnlyList<ChestRewardFlyWidget>)Array.Empty<ChestRewardFlyWidget>();

    public IReadOnlyList<ChestExtraRewardFlyWidget> FlyingExtras => _extras?.SpawnedList ?? (IReadOnlyList<ChestExtraRewardFlyWidget>)Array.Empty<ChestExtraRewardFlyWidget>();

    public static SceneObject Build()
    {
        var popup = MetaUi.CreatePopup<GearRewardWindow>("GearRewardWindow", out var panel);
        var dim = UIFactory.CreateImage("Dim", panel, new Color(0.03f, 0.05f, 0.1f, 0.96f));
        dim.RectTransform.Stretch();
        var glow = UIFactory.CreateImage("Glow", panel, new Color(1f, 0.85f, 0.4f, 0.08f));
        glow.Shape = ImageShape.Ellipse;
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(640, 640));

        // The chest opening: the closed chest shakes, then bursts.
        var fly = UIFactory.Create("FlyAnimationHolder", panel);
        fly.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(420, 420));
        // One sprite for each chest kind, stacked in the same place; OnShow leaves only the opened
        // kind active. A kind without an icon falls back to the regular chest's sprite.
        foreach (var type in Enum.GetValues<GearChestType>())
        {
            var chest = UIFactory.CreateSprite("ChestAnimation_" + type, fly, MetaUi.Icons?.GetChestIcon(type)?.Icon ?? "chest_regular");
            chest.PreserveAspect = true;
            chest.RaycastTarget = false;
            chest.RectTransform.Stretch();
            popup._chestAnimations.Add((type, chest.SceneObject));
        }

        popup.FlyAnimationHolder = fly.SceneObject;
        popup.ChestIcon = UIFactory.CreateImage("ChestIcon", panel, Color.White);
        popup.ChestIcon.PreserveAspect = true;
        popup.ChestIcon.RaycastTarget = false;
        popup.ChestIcon.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(220, 220));
        // Shares its centre with the chest animation, so the rewards seem to come out of the
        // chest.
        popup.StartFlyingPoint = UIFactory.Create("StartFlyingPoint", panel);
        popup.StartFlyingPoint.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(10, 10));

        // One piece: the result card with its name and rarity.
        var single = UIFactory.Create("SingleReward", panel);
        single.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(700, 700));
        popup.ResultWidget = GearIconWidget.Build("Result", single, 360);
        RectTransform.Of(popup.ResultWidget.SceneObject).Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(360, 360));
        popup.NameText = MetaUi.Label("PieceName", single, string.Empty, 70, UiPalette.Text, shadow: true);
        popup.NameText.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -390), new Vector2(700, 90));
        var badge = UIFactory.CreateImage("RarityBadge", single, Color.White, 30);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -500), new Vector2(320, 76));
        var rarity = badge.SceneObject.AddComponent<RarityNameBadge>();
        rarity.RarityImage = badge;
        rarity.RarityText = MetaUi.Label("Rarity", badge.RectTransform, string.Empty, 44, UiPalette.DarkText);
        rarity.RarityText.RectTransform.Stretch();
        popup.RarityBadge = rarity;
        popup.SingleReward = single.SceneObject;

        // Several pieces: the grid they fly to.
        var pieces = MetaUi.Label("NewPieces", panel, "New gear!", 76, UiPalette.Amber, shadow: true);
        pieces.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -380), new Vector2(960, 100));
        popup.NewPiecesHolder = pieces.SceneObject;
        popup.NewPiecesText = pieces;
        for (int i = 0; i < GridSize; i++)
        {
            var target = UIFactory.Create("GridTarget" + i, panel);
            // Starting places for full rows: x runs -345, -115, 115, 345, and y is 40 or -200.
            // OnShow moves them again once it knows how many rewards there are.
            target.Place(new Vector2(0.5f, 0.5f), new Vector2(-345 + (i % 4) * 230, 40 - (i / 4) * 240), new Vector2(200, 200));
            popup._gridTargets.Add(target);
        }

        // Skip and Collect lie almost on top of each other at the bottom, so only one of them
        // should be active at a time.
        var skip = MetaUi.Button("SkipButton", panel, "Skip", UiPalette.PanelEdge, UiPalette.Text, 46);
        skip.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 330), new Vector2(320, 110));
        popup.SkipButton = skip;
        var close = MetaUi.Button("CollectButton", panel, "Collect", UiPalette.Amber, UiPalette.DarkText, 56);
        close.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 320), new Vector2(480, 140));
        popup.CloseButton = close;
        return popup.SceneObject;
    }

    /// <summary>Runs the opening to its end at once (the skip button).</summary>
    public void Skip()
    {
        SkipButton.SetActiveSafe(false);
        // Stopped before anything is placed; otherwise callbacks still waiting would fetch further
        // views on top of the ones set out below.
        _animation?.Kill();
        _animation = null;
        FlyAnimationHolder.SetActiveSafe(false);
        // Comes before the check for missing arguments or pools, so the popup can be closed even
        // when there is nothing to lay out.
        CloseButton.SetActiveSafe(true);
        if (_args == null || _pieces == null || _extras == null)
        {
            return;
        }

        // Some rewards may already be in flight. They are released and the whole set is laid out
        // again from index 0, so none appears twice. Looping over a copy lets ReleaseView change
        // the spawned list meanwhile.
        foreach (var widget in _pieces.SpawnedList.ToList())
        {
            _pieces.ReleaseView(widget);
        }

        foreach (var widget in _extras.SpawnedList.ToList())
        {
            _extras.ReleaseView(widget);
        }

        int placed = 0;
        if (IsMultiPiece(_args))
        {
            for (; placed < Math.Min(_args.RewardCostumes.Count, _gridTargets.Count); placed++)
            {
                var widget = Piece(placed);
                if (widget != null)
                {
                    // Set directly to what a finished flight would reach: the target's position at
                    // full scale.
                    widget.Transform.Position = _gridTargets[placed].Position;
                    widget.Transform.LocalScale = Vector3.One;
                }
            }
        }

        // Extra rewards get only the places the pieces left. With 6 pieces and 4 extras, the first
        // two extras take places 6 and 7 and the other two are not drawn.
        int extras = Math.Min(_args.ExtraRewards.Length, _gridTargets.Count - placed);
        for (int j = 0; j < extras; j++)
        {
            var widget = Extra(j);
            if (widget != null)
            {
                widget.Transform.Position = _gridTargets[placed + j].Position;
                widget.Transform.LocalScale = Vector3.One;
            }
        }
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        _args = args as ChestRewardWindowArgs;
        if (StartFlyingPoint != null)
        {
            // Created on the first show and reused on later ones. The views go under the same
            // parent as the start point and the grid targets. Without a start point the pools stay
            // null, and Piece and Extra then return null.
            _pieces ??= new ViewPool<ChestRewardFlyWidget>(StartFlyingPoint.Parent!, ChestRewardFlyWidget.PrefabPath);
            _extras ??= new ViewPool<ChestExtraRewardFlyWidget>(StartFlyingPoint.Parent!, ChestExtraRewardFlyWidget.PrefabPath);
        }

        if (_args == null)
        {
            return;
        }

        foreach (var (type, animation) in _chestAnimations)
        {
            animation.SetActive(type == _args.ChestOrigin.ChestType);
        }

        if (ChestIcon != null)
        {
            ChestIcon.Sprite = MetaUi.Icons?.GetChestIcon(_args.ChestOrigin.ChestType)?.IconOpened;
        }

        // With only extra rewards there is no first piece: the name is blank and the badge keeps
        // what it had, while the single card stays hidden because such an opening uses the grid.
        var first = _args.RewardCostumes.Count > 0 ? _args.RewardCostumes[0] : null;
        ResultWidget?.Init(first);
        if (NameText != null)
        {
            NameText.Value = first?.Name ?? string.Empty;
        }

        if (first != null)
        {
            RarityBadge?.SetRarity(first.Rarity);
        }

        bool multi = IsMultiPiece(_args);
        // Everything is hidden first because the popup can be shown again and still be in the
        // state its last opening ended in. OnShowLate and its callbacks then turn the parts on in
        // turn.
        NewPiecesHolder.SetActiveSafe(false);
        SingleReward.SetActiveSafe(false);
        CloseButton.SetActiveSafe(false);
        FlyAnimationHolder.SetActiveSafe(false);
        SkipButton.SetActiveSafe(false);
        int shown = _args.RewardCostumes.Count + _args.ExtraRewards.Length;
        for (int i = 0; i < _gridTargets.Count; i++)
        {
            _gridTargets[i].SceneObject.SetActive(i < shown);

            // Each row of the grid is centred on what it holds.
            int row = i / 4;
            // With 5 rewards the first row holds 4 and the second 1, so the fifth sits at x = 0;
            // with 6, the second row's two sit at -115 and 115. The lower bound of 1 only matters
            // for a row with no rewards, whose targets are inactive.
            int inRow = Math.Clamp(shown - row * 4, 1, 4);
            _gridTargets[i].AnchoredPosition = new Vector2((i % 4 - (inRow - 1) * 0.5f) * 230f, 40 - row * 240);
        }

        if (NewPiecesText != null)
        {
            NewPiecesText.Value = TitleFor(_args);
        }

        NewPiecesHolder.SetActiveSafe(multi);
    }

    /// <summary>"New gear!" for one chest; for stored chests opened together, how many of which kind.</summary>
    public static string TitleFor(ChestRewardWindowArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // This goes by the number of chests, not of pieces, so one chest that gave several rewards
        // still reads "New gear!".
        return args.ChestsOpened > 1
            ? string.Format(CultureInfo.InvariantCulture, "{0} {1} Chests opened!", args.ChestsOpened, args.ChestOrigin.ChestType)
            : "New gear!";
    }

    protected override void OnShowLate()
    {
        base.OnShowLate();
        if (_args == null)
        {
            return;
        }

        var args = _args;
        bool multi = IsMultiPiece(args);
        FlyAnimationHolder.SetActiveSafe(true);
        SkipButton.SetActiveSafe(true);
        if (FlyAnimationHolder != null)
        {
            FlyAnimationHolder.Transform.LocalScale = Vector3.One;
            // The shake takes 80% of the wait, so with the default 2 seconds the chest shakes for
            // 1.6 and rests for 0.4 before the reveal.
            FlyAnimationHolder.Transform.ShakeRotation(FlyAnimDuration * 0.8f, 8f).SetTarget(this);
        }

        // The steps run one after another: the wait, the reveal, one flight every 0.1 seconds,
        // then the Collect button. With 3 pieces and 2 extras, Collect appears after 2 + 5 * 0.1 =
        // 2.5 seconds.
        var sequence = Tween.Sequence().SetTarget(this);
        sequence.AppendInterval(FlyAnimDuration);
        sequence.AppendCallback(() =>
        {
            FlyAnimationHolder.SetActiveSafe(false);
            SkipButton.SetActiveSafe(false);
            SingleReward.SetActiveSafe(!multi);
            if (!multi && SingleReward != null)
            {
                // Starts small and grows to full size, with OutBack carrying it slightly past the
                // end before it settles.
                SingleReward.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
                SingleReward.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
            }

            SkipButton.SetActiveSafe(true);
        });
        int placed = 0;
        if (multi)
        {
            placed = Math.Min(args.RewardCostumes.Count, _gridTargets.Count);
            for (int i = 0; i < placed; i++)
            {
                // A copy for each pass. The callbacks run long after the loop has ended, and
                // sharing its variable they would all see the final value.
                int index = i;
                sequence.AppendCallback(() => Fly(Piece(index)?.Transform, index));
                sequence.AppendInterval(0.1f);
            }
        }

        int extras = Math.Min(args.ExtraRewards.Length, _gridTargets.Count - placed);
        for (int j = 0; j < extras; j++)
        {
            int index = j;
            // Extra rewards are numbered from 0 in their own array but land behind the pieces, so
            // the place needs its own index.
            int target = placed + j;
            sequence.AppendCallback(() => Fly(Extra(index)?.Transform, target));
            sequence.AppendInterval(0.1f);
        }

        sequence.AppendCallback(() =>
        {
            SkipButton.SetActiveSafe(false);
            CloseButton.SetActiveSafe(true);
        });
        _animation = sequence;
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(SkipButton, Skip);
    }

    protected override void OnHide()
    {
        // The sequence is stopped before the pools are emptied, so no late callback can take a
        // view out for a popup that is already hidden.
        _animation?.Kill();
        _animation = null;
        _pieces?.ReleaseAll();
        _extras?.ReleaseAll();
        base.OnHide();
    }

    /// <summary>
    /// One piece with one extra reward already counts as several and uses the grid. A false result
    /// therefore means at most one piece and no extras.
    /// </summary>
    private static bool IsMultiPiece(ChestRewardWindowArgs args) => args.RewardCostumes.Count >= 2 || args.ExtraRewards.Length > 0;

    /// <summary>
    /// Takes a view from the pool on every call, so call it once per reward. It reads _args when it
    /// runs, not when the sequence was built; both callers make sure that _args is set first.
    /// </summary>
    private ChestRewardFlyWidget? Piece(int index)
    {
        var widget = _pieces?.GetView();
        widget?.IconWidget?.Init(_args!.RewardCostumes[index]);
        return widget;
    }

    private ChestExtraRewardFlyWidget? Extra(int index)
    {
        var widget = _extras?.GetView();
        widget?.Init(_args!.ExtraRewards[index]);
        return widget;
    }

    private void Fly(Transform? widget, int target)
    {
        if (widget == null || StartFlyingPoint == null)
        {
            return;
        }

        // Positions are set through Position rather than AnchoredPosition, so widget, start point
        // and target are compared in one space whatever their anchors.
        widget.Position = StartFlyingPoint.Position;
        widget.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        widget.TweenScale(1f, 0.25f).SetEase(Ease.OutQuad);
        // A flight lasts 0.25 seconds but the next begins after 0.1, so up to three are in the air
        // at once and the last one lands shortly after Collect appears.
        widget.TweenPosition(_gridTargets[target].Position, 0.25f).SetEase(Ease.OutQuad);
    }
}

/// <summary>One line of a drop table: a rarity's chance.</summary>
public sealed class RarityDropChanceWidget : AbstractBaseViewUI
{
    public const string PrefabPath = "Prefabs/UI/RarityDropChance";

    public Image? Background { get; set; }

    public Text? ChanceText { get; set; }

    public Text? RarityText { get; set; }

    public SceneObject? DefaultIcon { get; set; }

    /// <summary>
    /// Sets colours and texts anew on each call, because a pooled line may have shown another
    /// rarity before.
    /// </summary>
    public void Init(RarityType rarity, float chance)
    {
        var color = MetaUi.RarityOutline(rarity);
        if (Background != null)
        {
            Background.Color = MetaUi.RarityBack(rarity);
            Background.OutlineColor = color;
        }

        if (ChanceText != null)
        {
            ChanceText.Value = FormatChance(chance);
            ChanceText.Color = UiPalette.DarkText;
        }

        if (RarityText != null)
        {
            RarityText.Value = rarity.ToString();
        }

        DefaultIcon.SetActiveSafe(true);
    }

    /// <summary>A share of one as a per cent with one decimal: 0.125 reads "12.5%".</summary>
    public static string FormatChance(float chance) => string.Format(CultureInfo.InvariantCulture, "{0:N1}%", chance * 100f);

    public static SceneObject BuildTemplate()
    {
        var row = MetaUi.Card("RarityDropChance", null, Color.White, 28, shadow: false);
        row.SceneObject.Layer = UiLayers.UI;
        row.OutlineWidth = 5;
        row.RectTransform.SizeDelta = new Vector2(760, 96);
        var widget = row.SceneObject.AddComponent<RarityDropChanceWidget>();
        // The background is the row's own card, so Init recolours the whole line and its outline.
        widget.Background = row;
        var icon = UIFactory.CreateSprite("DefaultIcon", row.RectTransform, "ui_star");
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(60, 60));
        widget.DefaultIcon = icon.SceneObject;
        widget.RarityText = MetaUi.Label("Rarity", row.RectTransform, string.Empty, 44, UiPalette.DarkText, Alignment.MiddleLeft);
        widget.RarityText.RectTransform.Stretch(100, 260, 0, 0);
        widget.ChanceText = MetaUi.Label("Chance", row.RectTransform, string.Empty, 48, UiPalette.DarkText, Alignment.MiddleRight);
        widget.ChanceText.RectTransform.Stretch(400, 30, 0, 0);
        return row.SceneObject;
    }
}

/// <summary>A chest's chances per rarity (chests with one drop table).</summary>
public sealed class RarityDropTablePopup : AbstractPopupBase
{
    private ViewPool<RarityDropChanceWidget>? _pool;

    public override PopupType Type => PopupType.RarityDropTablePopup;

    public override bool IsTopMost => true;

    public RectTransform? ItemsHolder { get; set; }

    public Image? TitleBackground { get; set; }

    public Text? TitleText { get; set; }

    /// <summary>For a chest whose chances change with its openings: which openings the lines are for.</summary>
    public Text? NoteText { get; set; }

    public IReadOnlyList<RarityDropChanceWidget> Lines => _pool?.SpawnedList ?? (IReadOnlyList<RarityDropChanceWidget>)Array.Empty<RarityDropChanceWidget>();

    public static SceneObject Build()
    {
        var (popup, frame) = PopupTemplate.Build<RarityDropTablePopup>(PopupType.RarityDropTablePopup, new Vector2(900, 860), null);
        var title = MetaUi.Card("TitleBackground", frame.Content, UiPalette.Amber, 36, shadow: false);
        title.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(-120, 110));
        popup.TitleText = MetaUi.Label("Title", title.RectTransform, string.Empty, 60, UiPalette.DarkText);
        popup.TitleText.RectTransform.Stretch();
        popup.TitleBackground = title;
        var items = UIFactory.Create("Items", frame.Content);
        // The insets keep the lines clear of the title strip, which is 110 tall, and of the note,
        // which is 70 tall.
        items.Stretch(0, 0, 70, 150);
        MetaUi.Column(items, 16);
        popup.ItemsHolder = items;
        popup.NoteText = MetaUi.Label("Note", frame.Content, string.Empty, 36, UiPalette.MutedText, bold: false);
        popup.NoteText.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(-40, 70));
        return frame.Root;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        // The popup expects the chest itself as its argument; with anything else it returns before
        // filling in title, lines or note.
        if (ItemsHolder == null || args is not GearChestOrigin chest)
        {
            return;
        }

        _pool ??= new ViewPool<RarityDropChanceWidget>(ItemsHolder, RarityDropChanceWidget.PrefabPath);
        // Clears the lines of an earlier show, so that the new table does not add to them.
        _pool.ReleaseAll();
        if (TitleText != null)
        {
            TitleText.Value = chest.ChestType + " Chest";
        }

        // A chest kind without a colour entry leaves the title strip in the colour it already had.
        if (TitleBackground != null && MetaUi.Colors?.GetChestColor(chest.ChestType) is { } color)
        {
            TitleBackground.Color = color.BackColor;
        }

        // The lines follow the order of the table, and a chest without a current table gets none.
        foreach (var entry in chest.CurrentDropTable?.DropTable ?? new List<Persistence.Economy.RarityDropChance>())
        {
            _pool.GetView()?.Init(entry.Rarity, entry.Chance);
        }

        if (NoteText != null)
        {
            NoteText.Value = ProgressiveNote(chest);
        }
    }

    /// <summary>Empty for a chest of one table; else for how many more openings the shown chances hold.</summary>
    public static string ProgressiveNote(GearChestOrigin chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        var tables = chest.Economy.DropTables;
        if (tables.Count <= 1)
        {
            return string.Empty;
        }

        // Levels count from 1 and table indexes from 0, hence the level - 1 below. The clamp keeps
        // a stored level outside the range on an existing table.
        int level = Math.Clamp(chest.Level.Value, 1, tables.Count);
        // No table follows the last one, so its chances do not run out and there is no count to
        // give.
        if (level == tables.Count)
        {
            return "Chances of every opening from now on";
        }

        // If a table covers 10 openings and 7 are done, 3 are left; after 9 the text names just
        // the next opening. The minimum of 1 keeps the note from promising zero or fewer when the
        // count has reached the table's amount.
        int left = Math.Max(1, tables[level - 1].OpensAmount - chest.OpenCountAtCurrentLevel);
        return left == 1
            ? "Chances of your next opening"
            : string.Format(CultureInfo.InvariantCulture, "Chances of your next {0} openings", left);
    }

    protected override void OnHide()
    {
        _pool?.ReleaseAll();
        base.OnHide();
    }
}
