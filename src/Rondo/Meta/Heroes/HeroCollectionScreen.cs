/*
 * Shows the player's heroes in two groups, the battle deck and the rest, and lets a hero outside
 * the deck be swapped into it. Build makes the object tree once; OnShow then creates the widget
 * pool, after which SetWidgets can fill both groups from it. Taps in either group arrive at
 * OnHeroClicked, which chooses between opening the hero screen, laying the extended card over a
 * hero and completing a swap, according to the hero's deck flag and the equip state. The screen
 * changes no deck data itself: it publishes events and shows whatever lists it is next given.
 * OnHide hands the widgets back but keeps the pool for the next showing.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>
/// The heroes' full screen, beneath the other popups: the battle deck on top, every other hero below. A tap on a
/// deck hero opens its hero screen; a tap on another hero lays a card over it to view it or, in the equip state,
/// to swap it with the deck hero tapped next.
/// </summary>
public sealed class HeroCollectionScreen : AbstractPopupBase
{
    public const string TemplatePath = "Popups/HeroCollectionScreen";
    public const int ComingSoonCount = 2;

    /// <summary>
    /// Made once in Build and not taken from the pool, so releasing the hero widgets leaves these
    /// cards in the grid.
    /// </summary>
    private readonly List<SceneObject> _comingSoon = new();
    /// <summary>
    /// List index equals deck position, counted from the left; SetWidgets relies on this to show
    /// just the arrows that have a hero beneath them.
    /// </summary>
    private readonly List<SceneObject> _equipArrows = new();
    /// <summary>
    /// Null until the first OnShow, and SetWidgets does nothing while it is. Deck and collection
    /// widgets come from this one pool and differ only in their parent.
    /// </summary>
    private ViewPool<HeroCollectionWidget>? _pool;
    /// <summary>
    /// Written only by SetEquipState, which keeps it in step with the banner's visibility.
    /// </summary>
    private bool _isEquipState;

    public override PopupType Type => PopupType.HeroCollectionScreen;

    /// <summary>The back key leaves the equip state, as its cancel button does; the screen itself stays.</summary>
    public override bool IsBackButtonAvailable => _isEquipState;

    public override bool IsCustomSiblingIndex => true;

    public override int CustomSiblingIndex => 0;

    public RectTransform? MainContent { get; set; }

    public RectTransform? SelectedHolder { get; set; }

    public RectTransform? AvailableHolder { get; set; }

    public SceneObject? EquipPanel { get; set; }

    public Button? HideEquipPanelButton { get; set; }

    /// <summary>Opens the salvage of the gear nobody wears; shown while the gear feature is open.</summary>
    public Button? SalvageGearButton { get; set; }

    public ExtendedHeroCollectionWidget? ExtendedWidget { get; set; }

    public bool IsEquipState => _isEquipState;

    /// <summary>
    /// Holds deck and collection widgets alike, and is empty before the pool exists, so callers can
    /// search it without a null check.
    /// </summary>
    public IReadOnlyList<HeroCollectionWidget> Widgets => _pool?.SpawnedList ?? (IReadOnlyList<HeroCollectionWidget>)Array.Empty<HeroCollectionWidget>();

    /// <summary>
    /// Creates the hierarchy and stores the references the instance methods use. It connects no
    /// handlers: buttons are mapped in MapButtonClickCallbacks and the card's event in OnShow.
    /// </summary>
    public static SceneObject Build()
    {
        var popup = MetaUi.CreatePopup<HeroCollectionScreen>("HeroCollectionScreen", out var panel);
        MetaUi.ScreenFrame(panel, "Heroes", UiPalette.Sky, out var content);
        var scroll = UIFactory.CreateScrollView("HeroesScroll", content, vertical: true);
        scroll.RectTransform.Stretch();
        scroll.MovementType = MovementType.Clamped;
        var main = scroll.Content!;
        MetaUi.Column(main, 24).Padding = new RectOffset(0, 0, 10, 40);
        main.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        popup.MainContent = main;

        var deckCard = MetaUi.Card("DeckCard", main, UiPalette.Panel, 40);
        deckCard.RectTransform.SizeDelta = new Vector2(984, 470);
        MetaUi.Label("DeckTitle", deckCard.RectTransform, "Battle deck", 50, UiPalette.Text, shadow: true)
            .RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(0, 70));
        var salvage = MetaUi.Button("SalvageGearButton", deckCard.RectTransform, "Salvage", UiPalette.Coral, UiPalette.Text, 36, 30);
        salvage.RectTransform.Place(new Vector2(1, 1), new Vector2(-22, -14), new Vector2(210, 70));
        popup.SalvageGearButton = salvage;
        var selected = UIFactory.Create("SelectedHolder", deckCard.RectTransform);
        // Stretched across the 984-wide card with -20, the row is 964 wide. The arrow row uses the
        // same width, spacing and cell width so that arrows line up with heroes; change both
        // together.
        selected.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(-20, HeroCollectionWidget.Height));
        MetaUi.Row(selected, 20);
        popup.SelectedHolder = selected;

        // The equip state's banner: an arrow over every deck position and a cancel button.
        var equip = UIFactory.CreateImage("EquipPanel", deckCard.RectTransform, new Color(0.35f, 0.66f, 0.94f, 0.22f), 40);
        // The banner is created after the deck row and covers it, so its image must not catch
        // taps: the swap depends on them reaching the deck widgets underneath.
        equip.RaycastTarget = false;
        equip.RectTransform.Stretch();
        var arrows = UIFactory.Create("Arrows", equip.RectTransform);
        arrows.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(-20, 60));
        MetaUi.Row(arrows, 20);
        for (int i = 0; i < 4; i++)
        {
            var cell = UIFactory.Create("Arrow" + i, arrows);
            cell.SizeDelta = new Vector2(HeroCollectionWidget.Width, 60);
            MetaUi.Arrow("Glyph", cell, UiPalette.Amber, 56, -90).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
            popup._equipArrows.Add(cell.SceneObject);
        }

        var band = MetaUi.Card("EquipHintBand", equip.RectTransform, UiPalette.Panel, 30, shadow: false);
        band.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -8), new Vector2(-16, 80));
        MetaUi.Label("EquipHint", band.RectTransform, "Tap a deck hero to swap", 42, UiPalette.Amber)
            .RectTransform.Stretch(0, 90, 0, 0);
        var hide = PopupTemplate.CreateRoundButton("HideEquipPanelButton", equip.RectTransform, UiSprites.Close, UiPalette.Coral, 80);
        hide.RectTransform.Place(new Vector2(1, 1), new Vector2(-16, -10), new Vector2(80, 80));
        popup.EquipPanel = equip.SceneObject;
        popup.HideEquipPanelButton = hide;

        MetaUi.Label("CollectionTitle", main, "Collection", 50, UiPalette.Text, shadow: true).RectTransform.SizeDelta = new Vector2(900, 70);
        var available = UIFactory.Create("AvailableHolder", main);
        // The height starts at 0 because the size fitter sets it from the grid's rows. Nine heroes
        // and two coming-soon cards, for example, make 11 cells in 4 columns: three rows, so three
        // widget heights plus two gaps of 24.
        available.SizeDelta = new Vector2(984, 0);
        var grid = available.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(HeroCollectionWidget.Width, HeroCollectionWidget.Height);
        grid.Spacing = new Vector2(20, 24);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 4;
        grid.ChildAlignment = Alignment.UpperCenter;
        available.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        popup.AvailableHolder = available;
        for (int i = 0; i < ComingSoonCount; i++)
        {
            var soon = MetaUi.Card("ComingSoon" + i, available, UiPalette.Track, 34, shadow: false);
            var mark = UIFactory.CreateSprite("Mark", soon.RectTransform, MetaUi.ComingSoonSprite, UiPalette.PanelEdge);
            mark.RaycastTarget = false;
            mark.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(120, 120));
            MetaUi.Label("Soon", soon.RectTransform, "Soon", 34, UiPalette.MutedText)
                .RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(0, 50));
            popup._comingSoon.Add(soon.SceneObject);
        }

        // Parented to the panel, outside the scroll's column and grid, so that no cell is reserved
        // for it; OnHeroClicked positions it by hand.
        popup.ExtendedWidget = ExtendedHeroCollectionWidget.Build(panel);
        popup.ExtendedWidget.SceneObject.SetActive(false);
        return popup.SceneObject;
    }

    /// <summary>Fills the deck row and the collection from the heroes service's lists.</summary>
    public void SetWidgets(HeroCollectionScreenArgs args)
    {
        ArgumentNullException.ThrowIfNull(args);
        // The pool is created in OnShow, so a call before the first showing returns here and its
        // lists are not kept.
        if (_pool == null || SelectedHolder == null || AvailableHolder == null)
        {
            return;
        }

        // Unsubscribe before the release: Add subscribes each widget it takes, and a reused one
        // still holding the old handler would report a single tap twice.
        foreach (var widget in _pool.SpawnedList)
        {
            widget.HeroWidgetClicked -= OnHeroClicked;
        }

        _pool.ReleaseAll();
        Add(args.SelectedHeroes, SelectedHolder);
        Add(args.AvailableHeroes, AvailableHolder);
        // Add puts every widget last among its siblings, which leaves these cards in front of the
        // heroes; moving them to the end restores the order.
        foreach (var soon in _comingSoon)
        {
            soon.Transform.SetAsLastSibling();
        }

        // With three deck heroes, arrows 0 to 2 show and arrow 3 is hidden.
        for (int i = 0; i < _equipArrows.Count; i++)
        {
            _equipArrows[i].SetActive(i < args.SelectedHeroes.Count);
        }
    }

    /// <summary>Lays the card over the hero and enters the equip state (the hero screen's equip button).</summary>
    public void SetEquipStateFor(MetaHeroViewOrigin hero)
    {
        // Meant for a hero outside the deck, since only that path of OnHeroClicked lays the card.
        // The card must be filled before the equip state begins, as the swap takes its hero from
        // there.
        OnHeroClicked(hero);
        SetEquipState(true);
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        if (AvailableHolder != null)
        {
            _pool ??= new ViewPool<HeroCollectionWidget>(AvailableHolder, HeroCollectionWidget.PrefabPath);
        }

        if (ExtendedWidget != null)
        {
            // Removing before adding keeps a single subscription even if the screen is shown again
            // without a hide between.
            ExtendedWidget.EquipClicked -= OnEquipClicked;
            ExtendedWidget.EquipClicked += OnEquipClicked;
            ExtendedWidget.Deinit();
            ExtendedWidget.SceneObject.SetActive(false);
        }

        // Each showing starts outside the equip state, whatever the previous one left behind.
        SetEquipState(false);
        SalvageGearButton?.SceneObject.SetActive(MetaViewVars.Current.IsFeatureActive(FeatureContentType.Gear));
        // Waits one update so that widgets added by a SetWidgets call right after the show are
        // included in the measured layout. MainContent is checked inside the callback because that
        // is when it is used.
        CoroutineHelper.NextUpdate(() =>
        {
            if (MainContent != null)
            {
                LayoutRebuilder.ForceRebuildLayoutImmediate(MainContent);
            }
        });
    }

    public override void HandleCloseButton()
    {
        // Outside the equip state this does nothing, so a close request leaves the screen open.
        if (_isEquipState)
        {
            SetEquipState(false);
        }
    }

    protected override void MapButtonClickCallbacks()
    {
        base.MapButtonClickCallbacks();
        MapButton(HideEquipPanelButton, () => SetEquipState(false));
        MapButton(SalvageGearButton, () => ViewEventBus.Publish(new EventRequestShowPopup(PopupType.SalvageGearPopup)));
    }

    protected override void OnHide()
    {
        if (_pool != null)
        {
            foreach (var widget in _pool.SpawnedList)
            {
                widget.HeroWidgetClicked -= OnHeroClicked;
            }

            _pool.ReleaseAll();
        }

        if (ExtendedWidget != null)
        {
            ExtendedWidget.EquipClicked -= OnEquipClicked;
            ExtendedWidget.Deinit();
            ExtendedWidget.SceneObject.SetActive(false);
        }

        base.OnHide();
    }

    /// <summary>
    /// Appends one widget per hero, in list order, which is also the display order. The caller must
    /// have checked that the pool exists.
    /// </summary>
    private void Add(List<MetaHeroViewOrigin> heroes, RectTransform holder)
    {
        foreach (var hero in heroes)
        {
            var widget = _pool!.GetView();
            if (widget == null)
            {
                // A hero for whom the pool gives no view is skipped, and the others are still
                // placed.
                continue;
            }

            widget.Transform.SetParent(holder, false);
            widget.Transform.SetAsLastSibling();
            widget.HeroWidgetClicked += OnHeroClicked;
            widget.Init(hero);
        }
    }

    /// <summary>
    /// Handles taps from both groups, and is also called by SetEquipStateFor. Deck heroes either
    /// complete a swap or open their screen; other heroes get the card, in the equip state too,
    /// where the newly tapped hero replaces the one waiting to be swapped in.
    /// </summary>
    private void OnHeroClicked(MetaHeroViewOrigin hero)
    {
        if (hero.IsInBattleDeck)
        {
            if (_isEquipState && ExtendedWidget?.Origin != null)
            {
                // Publish while the card still holds the incoming hero, and clear the card only
                // afterwards. The first argument is the hero coming in, the second the deck hero
                // being replaced.
                ViewEventBus.Publish(new EventEquipHero(ExtendedWidget.Origin, hero));
                SetEquipState(false);
                ExtendedWidget.Deinit();
                ExtendedWidget.SceneObject.SetActive(false);
                return;
            }

            ViewEventBus.Publish(new EventRequestShowHeroesScreen(hero));
            return;
        }

        if (ExtendedWidget == null)
        {
            return;
        }

        // Matches by reference, so the hero must be the same instance the widget holds. An equal
        // copy finds no widget, and the card then goes to its parent's local origin instead of
        // over a hero.
        var target = Widgets.FirstOrDefault(w => ReferenceEquals(w.Origin, hero));
        ExtendedWidget.Init(hero);
        ExtendedWidget.Target = target != null ? RectTransform.Of(target.SceneObject) : null;
        if (target == null)
        {
            ExtendedWidget.Transform.LocalPosition = Vector3.Zero;
        }
        else
        {
            ExtendedWidget.Transform.Position = target.Transform.Position;
        }

        ExtendedWidget.SceneObject.SetActive(true);
        ExtendedWidget.Transform.SetAsLastSibling();
    }

    /// <summary>
    /// The argument is not needed: the later swap reads the hero from the card's Origin.
    /// </summary>
    private void OnEquipClicked(MetaHeroViewOrigin hero) => SetEquipState(true);

    /// <summary>
    /// Changes only the flag and the banner. Cancelling therefore leaves the card lying open over
    /// its hero, and code that finishes a swap has to clear and hide the card itself.
    /// </summary>
    private void SetEquipState(bool on)
    {
        _isEquipState = on;
        EquipPanel.SetActiveSafe(on);
    }
}
