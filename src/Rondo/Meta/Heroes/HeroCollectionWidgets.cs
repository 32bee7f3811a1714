/*
 * Shows heroes as tappable cards bound to live hero data. Init attaches a card to one hero's
 * origin and, for a deck hero, to its slot; level, stat and slot changes then refresh the card
 * until Deinit or OnReleased detaches it. Taps leave as events carrying the bound hero. The
 * extended card reuses this layout and binding, follows the card set as its Target, and adds
 * buttons that request the detail screen or an equip. The slot button stands apart and reports
 * only an index.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>One hero card of the collection: its icon on its rarity's colour, its level and name, a lock or a badge.</summary>
public class HeroCollectionWidget : AbstractBaseViewUI
{
    public const string PrefabPath = "Prefabs/UI/HeroCollectionWidget";
    public const float Width = 220f;
    public const float Height = 300f;

    /// <summary>
    /// The slot whose flags are listened to, null for a hero outside the deck. It is kept so that
    /// Deinit removes the listeners from the same object even if the origin's SlotOrigin has
    /// changed since.
    /// </summary>
    private BattleDeckSlotOrigin? _slot;

    public HeroIconWidget? IconWidget { get; set; }

    public Image? IconBg { get; set; }

    public Text? LevelText { get; set; }

    public Text? NameText { get; set; }

    public SceneObject? LockedHolder { get; set; }

    public Button? ClickButton { get; set; }

    public SceneObject? Notification { get; set; }

    public MetaHeroViewOrigin? Origin { get; private set; }

    public event Action<MetaHeroViewOrigin>? HeroWidgetClicked;

    /// <summary>
    /// Binds the card to a hero, and may be called again on a bound card. Deinit runs before Origin
    /// is replaced; otherwise the former hero's changes would go on refreshing this card. A null
    /// origin throws before the current binding is touched.
    /// </summary>
    public virtual void Init(MetaHeroViewOrigin origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        Deinit();
        Origin = origin;
        SceneObject.Name = "HeroWidget_" + origin.WeaponType;
        origin.Level.AddListener(OnLevel);
        origin.StatsUpdated += RefreshHealth;
        // A reused card may still show its former hero's dot; from here on only OnFlag turns it
        // on.
        Notification.SetActiveSafe(false);
        _slot = origin.IsInBattleDeck ? origin.SlotOrigin : null;
        if (_slot != null)
        {
            _slot.CanUpgrade.AddListener(OnFlag);
            _slot.CanQuickEquip.AddListener(OnFlag);
            _slot.CanUpgradeAnyGear.AddListener(OnFlag);
        }

        // The lock state is read once and not listened to, so a later unlock appears on the card
        // only after another Init.
        bool unlocked = origin.IsUnlocked.Value;
        LockedHolder.SetActiveSafe(!unlocked);
        // The label's parent is the badge image, so a locked hero loses the whole badge and not
        // just its text.
        LevelText?.Transform.Parent?.SceneObject.SetActive(unlocked);
        IconWidget?.SetType(origin.WeaponType);
        if (IconBg != null)
        {
            IconBg.Color = MetaUi.Colors?.GetRarityColor(origin.RarityType)?.BackColor ?? Color.White;
        }

        if (NameText != null)
        {
            NameText.Value = origin.WeaponName ?? origin.WeaponType.ToString();
            NameText.Color = MetaUi.WeaponBack(origin.WeaponType);
        }

        RefreshHealth();
    }

    /// <summary>
    /// Each half has its own null check, so calling this twice, or before the first Init, removes
    /// nothing and does not fail.
    /// </summary>
    public virtual void Deinit()
    {
        var origin = Origin;
        if (origin != null)
        {
            origin.Level.RemoveListener(OnLevel);
            origin.StatsUpdated -= RefreshHealth;
        }

        if (_slot != null)
        {
            _slot.CanUpgrade.RemoveListener(OnFlag);
            _slot.CanQuickEquip.RemoveListener(OnFlag);
            _slot.CanUpgradeAnyGear.RemoveListener(OnFlag);
            _slot = null;
        }

        Origin = null;
    }

    /// <summary>Lets go of every click listener (the screen's pool does it before reuse).</summary>
    public void ClearClickListeners() => HeroWidgetClicked = null;

    public virtual void OnButtonClicked()
    {
        if (Origin != null)
        {
            AudioHandler.PlaySound(AudioConstants.Button_tap);
            HeroWidgetClicked?.Invoke(Origin);
        }
    }

    /// <summary>
    /// Detaches both the hero and the click handlers before the base release, so a released card
    /// neither refreshes for its old hero nor reports to its old listeners.
    /// </summary>
    public override void OnReleased()
    {
        Deinit();
        ClearClickListeners();
        base.OnReleased();
    }

    public static SceneObject BuildTemplate() => Build<HeroCollectionWidget>("HeroCollectionWidget", null).SceneObject;

    /// <summary>
    /// Builds the tree shared by both card types. The button's listener is the virtual
    /// OnButtonClicked, so a tap runs the override of T.
    /// </summary>
    protected static T Build<T>(string name, Transform? parent) where T : HeroCollectionWidget, new()
    {
        var card = MetaUi.Card(name, parent, UiPalette.Row, 34, shadow: true, shadowDepth: 8);
        card.SceneObject.Layer = UiLayers.UI;
        card.RectTransform.SizeDelta = new Vector2(Width, Height);
        var widget = card.SceneObject.AddComponent<T>();
        var button = card.SceneObject.AddComponent<Button>();
        button.TargetGraphic = card;
        button.OnClick.AddListener(widget.OnButtonClicked);
        widget.ClickButton = button;
        var iconBg = UIFactory.CreateImage("IconBg", card.RectTransform, Color.White, 28);
        // The pictures and the lock cover ignore raycasts so that taps reach the card's own
        // button; this also keeps a locked hero tappable.
        iconBg.RaycastTarget = false;
        iconBg.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-20, 190));
        iconBg.Color = UiPalette.PanelEdge;
        widget.IconBg = iconBg;
        var icon = HeroIconWidget.Build("HeroIcon", iconBg.RectTransform, 124);
        RectTransform.Of(icon.SceneObject).Place(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(124, 124));
        widget.IconWidget = icon;
        var levelBadge = UIFactory.CreateImage("LevelBadge", card.RectTransform, UiPalette.Panel, 20);
        levelBadge.RaycastTarget = false;
        levelBadge.RectTransform.Place(new Vector2(0, 1), new Vector2(6, -6), new Vector2(96, 48));
        widget.LevelText = MetaUi.Label("Level", levelBadge.RectTransform, "Lv.1", 32, UiPalette.Amber);
        widget.LevelText.RectTransform.Stretch();
        widget.NameText = MetaUi.Label("Name", card.RectTransform, string.Empty, 36, UiPalette.Text);
        widget.NameText.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(-12, 60));
        var locked = UIFactory.CreateImage("Locked", card.RectTransform, new Color(0.05f, 0.07f, 0.14f, 0.72f), 34);
        locked.RaycastTarget = false;
        locked.RectTransform.Stretch();
        var lockIcon = UIFactory.CreateSprite("Lock", locked.RectTransform, MetaUi.LockSprite, UiPalette.MutedText);
        lockIcon.RaycastTarget = false;
        lockIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(110, 110));
        widget.LockedHolder = locked.SceneObject;
        widget.Notification = MetaUi.Dot(card.RectTransform);
        widget.Notification.SetActive(false);
        return widget;
    }

    /// <summary>
    /// Writes the level in invariant digits, such as "Lv.7", then refreshes the health, which is
    /// read from the origin's current stats.
    /// </summary>
    private void OnLevel(int level)
    {
        if (LevelText != null)
        {
            LevelText.Value = "Lv." + level.ToString(CultureInfo.InvariantCulture);
        }

        RefreshHealth();
    }

    /// <summary>
    /// The passed value is only one of three flags, so all are read again: if CanUpgrade turns
    /// false while CanQuickEquip is true, the dot stays on.
    /// </summary>
    private void OnFlag(bool _) =>
        Notification.SetActiveSafe(_slot != null && (_slot.CanUpgrade.Value || _slot.CanQuickEquip.Value || _slot.CanUpgradeAnyGear.Value));

    private void RefreshHealth()
    {
        if (IconWidget?.Health != null && Origin != null)
        {
            IconWidget.Health.Value = HealthText(Origin.Stats);
        }
    }

    /// <summary>The hero's health rounded up, or "00" without a health stat.</summary>
    public static string HealthText(IReadOnlyList<StatValueData>? stats) =>
        MetaUi.Has(stats, StatType.Health) ? EnumUtils.HealthText(StatValueData.Find(stats, StatType.Health)) : "00";
}

/// <summary>The card laid over a tapped hero outside the deck: view the hero, or (unlocked) swap it into the deck.</summary>
public sealed class ExtendedHeroCollectionWidget : HeroCollectionWidget
{
    public Button? ViewButton { get; set; }

    public Button? EquipButton { get; set; }

    /// <summary>The widget it sits on.</summary>
    public RectTransform? Target { get; set; }

    public event Action<MetaHeroViewOrigin>? EquipClicked;

    /// <summary>
    /// The base Init calls the overridden Deinit, which clears Target, so Target has to be set
    /// after Init. The name is also set after the base call, which writes its own.
    /// </summary>
    public override void Init(MetaHeroViewOrigin origin)
    {
        base.Init(origin);
        SceneObject.Name = "ExtendedHeroWidget";
        EquipButton.SetActiveSafe(origin.IsUnlocked.Value);
    }

    public override void Deinit()
    {
        base.Deinit();
        Target = null;
    }

    /// <summary>A tap on its body does nothing.</summary>
    public override void OnButtonClicked()
    {
    }

    public static ExtendedHeroCollectionWidget Build(Transform parent)
    {
        var widget = Build<ExtendedHeroCollectionWidget>("ExtendedHeroWidget", parent);
        var card = RectTransform.Of(widget.SceneObject);
        // The card grows from 220 by 300 to 250 by 550; the extra height makes room for the two
        // buttons. Their offsets, 130 and 20, are 110 apart at a height of 96, leaving a gap of
        // 14.
        card.SizeDelta = new Vector2(Width + 30, Height + 250);
        card.Pivot = new Vector2(0.5f, 0.6f);
        var image = widget.GetComponent<Image>()!;
        image.Color = UiPalette.PanelEdge;
        var view = MetaUi.Button("ViewHeroButton", card, "View", UiPalette.Sky, UiPalette.DarkText, 40, 30);
        view.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(210, 96));
        var equip = MetaUi.Button("EquipHeroButton", card, "Equip", UiPalette.Teal, UiPalette.DarkText, 40, 30);
        equip.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(210, 96));
        // The name is anchored to the top here, because its usual place near the bottom edge is
        // now taken by the Equip button.
        RectTransform.Of(widget.NameText!.SceneObject).SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(-12, 60));
        widget.ViewButton = view;
        widget.EquipButton = equip;
        // Origin is read at the moment of the tap, so one listener serves whichever hero is bound.
        // HeroesService answers the request by showing the detail screen.
        view.OnClick.AddListener(() =>
        {
            if (widget.Origin != null)
            {
                ViewEventBus.Publish(new EventRequestShowHeroesScreen(widget.Origin));
            }
        });
        // Equipping is only reported to listeners; this card does not change the deck.
        equip.OnClick.AddListener(() =>
        {
            if (widget.Origin != null)
            {
                widget.EquipClicked?.Invoke(widget.Origin);
            }
        });
        return widget;
    }

    /// <summary>
    /// Copies the position every frame, after the ordinary updates, so the overlay keeps up when
    /// its target moves. Without a live target it stays where it is.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Target != null && !Target.IsDestroyed)
        {
            Transform.Position = Target.Position;
        }
    }
}

/// <summary>A deck position's button: a tap reports its index.</summary>
public sealed class HeroCollectionSlotButton : Component
{
    public int SlotIndex { get; set; }

    public Button? Button { get; set; }

    public event Action<int>? SlotClicked;

    /// <summary>
    /// Button has to be assigned before the component is enabled, since a null one is skipped and
    /// not retried until the next enabling. OnDisable removes the listener, so repeated enabling
    /// does not report a tap twice.
    /// </summary>
    protected override void OnEnable() => Button?.OnClick.AddListener(OnClicked);

    protected override void OnDisable() => Button?.OnClick.RemoveListener(OnClicked);

    private void OnClicked() => SlotClicked?.Invoke(SlotIndex);
}
