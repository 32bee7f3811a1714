/*
 * Builds and fills the small reusable controls that show gear: an icon, a hero's gear slot, a stat
 * line and a set-bonus line. A static Build makes the scene objects and wires the widget's
 * properties, after which the owner hands in data through Init, SetOrigin or Show. A slot wraps an
 * icon and manages its level subscription, detaching from the old piece before the icon gets a new
 * one. The icon's level text follows later changes by itself, while stat and bonus lines are
 * snapshots that must be filled again when their piece or bonus changes.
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

/// <summary>A gear piece's square icon: its rarity's background, its glyph, its set's badge and its level.</summary>
public sealed class GearIconWidget : Component
{
    public Image? Background { get; set; }

    public Image? Icon { get; set; }

    public Image? SetIcon { get; set; }

    public Text? LevelText { get; set; }

    public Button? ClickButton { get; set; }

    /// <summary>
    /// The piece whose level Subscribe and Unsubscribe act on; replacing it while subscribed leaves
    /// the listener on the old piece.
    /// </summary>
    public GearViewOrigin? Origin { get; private set; }

    public event Action<GearViewOrigin?>? ButtonClicked;

    /// <summary>
    /// Copies the piece's present look into the controls without touching listeners, so call
    /// Unsubscribe before handing over a different piece and Subscribe after. A null piece only
    /// clears Origin: the old sprites, colours and level text stay, and hiding the widget is left
    /// to the owner.
    /// </summary>
    public void Init(GearViewOrigin? piece)
    {
        Origin = piece;
        if (piece == null)
        {
            return;
        }

        SetLevelText(piece.Level.Value);
        if (Icon != null)
        {
            Icon.Sprite = piece.Icon;
            Icon.Enabled = piece.Icon != null;
        }

        if (SetIcon != null)
        {
            SetIcon.Sprite = piece.ThemeIcon;
            SetIcon.Enabled = piece.ThemeIcon != null;
        }

        // Without a colour table or an entry for the rarity, the background keeps the colours it
        // had.
        var colors = MetaUi.Colors?.GetRarityColor(piece.Rarity);
        if (Background != null && colors != null)
        {
            Background.Color = colors.BackColor;
            Background.OutlineColor = colors.OutlineColor;
        }
    }

    /// <summary>
    /// Removes the listener first, so a second call for the same piece still leaves a single one.
    /// Does nothing while Origin is null.
    /// </summary>
    public void Subscribe()
    {
        Unsubscribe();
        Origin?.Level.AddListener(SetLevelText);
    }

    public void Unsubscribe() => Origin?.Level.RemoveListener(SetLevelText);

    public static GearIconWidget Build(string name, Transform parent, float size)
    {
        // Inner measures are fractions of size, so the icon keeps its proportions: at 200 the set
        // badge is 60 wide and the level strip 52 high. The outline width and shadow offset are
        // fixed.
        var bg = UIFactory.CreateImage(name, parent, UiPalette.Row, size * 0.18f);
        bg.OutlineWidth = 5;
        bg.OutlineColor = UiPalette.PanelEdge;
        bg.RectTransform.SizeDelta = new Vector2(size, size);
        bg.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -6);
        var widget = bg.SceneObject.AddComponent<GearIconWidget>();
        var button = bg.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        // Reads Origin at the click, not at build time, so one handler serves whichever piece Init
        // stored last.
        button.OnClick.AddListener(() => widget.ButtonClicked?.Invoke(widget.Origin));
        var icon = UIFactory.CreateImage("Icon", bg.RectTransform, Color.White);
        icon.PreserveAspect = true;
        // The glyph lies over the button's graphic and takes no raycasts, so clicks on it reach
        // the button.
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(size * 0.14f, size * 0.14f, size * 0.2f, size * 0.1f);
        var set = UIFactory.CreateImage("SetIcon", bg.RectTransform, Color.White);
        set.PreserveAspect = true;
        set.RaycastTarget = false;
        set.RectTransform.Place(new Vector2(0, 1), new Vector2(size * 0.04f, -size * 0.04f), new Vector2(size * 0.3f, size * 0.3f));
        var level = MetaUi.Label("Level", bg.RectTransform, "Lv.1", size * 0.19f, UiPalette.Text, shadow: true);
        level.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, size * 0.02f), new Vector2(0, size * 0.26f));
        widget.Background = bg;
        widget.Icon = icon;
        widget.SetIcon = set;
        widget.LevelText = level;
        widget.ClickButton = button;
        return widget;
    }

    /// <summary>
    /// Serves both the first fill in Init and the level listener; level 7 gives "Lv.7" whatever the
    /// system culture.
    /// </summary>
    private void SetLevelText(int level)
    {
        if (LevelText != null)
        {
            LevelText.Value = "Lv." + level.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>One of a hero's four gear slots: empty (a faint slot glyph) or filled (the worn piece), with its badge.</summary>
public sealed class GearSlotWidget : Component
{
    public GearSlotType SlotType { get; set; }

    public SceneObject? EmptyState { get; set; }

    public SceneObject? FilledState { get; set; }

    public GearIconWidget? IconWidget { get; set; }

    public SceneObject? Notification { get; set; }

    public GearViewOrigin? Origin { get; private set; }

    /// <summary>
    /// Raised from the empty and the filled state alike, with the widget itself, so a listener can
    /// read both SlotType and Origin.
    /// </summary>
    public event Action<GearSlotWidget>? ButtonClicked;

    /// <summary>
    /// A different piece, or null, first goes through ClearOrigin while the icon still holds the
    /// old piece, because the icon can only unsubscribe from its current one. Setting the same
    /// piece again skips that and refreshes the icon, and Subscribe keeps the listener single.
    /// </summary>
    public void SetOrigin(GearViewOrigin? piece)
    {
        if (Origin != null && !ReferenceEquals(Origin, piece))
        {
            ClearOrigin();
        }

        Origin = piece;
        if (piece != null)
        {
            IconWidget?.Init(piece);
            IconWidget?.Subscribe();
        }

        UpdateStates();
    }

    /// <summary>
    /// Drops the level listener and returns to the empty state. The icon still holds its last
    /// piece, but it is hidden and no longer follows that piece's level.
    /// </summary>
    public void ClearOrigin()
    {
        IconWidget?.Unsubscribe();
        Origin = null;
        UpdateStates();
    }

    public void SetNotificationActive(bool active) => Notification.SetActiveSafe(active);

    public static GearSlotWidget Build(Transform parent, GearSlotType slot, float size)
    {
        var root = UIFactory.Create("GearSlot_" + slot, parent);
        // The extra 50 makes room for the slot name below the square: a size of 200 gives a root
        // of 200 by 250, and the label takes 46 of the difference.
        root.SizeDelta = new Vector2(size, size + 50);
        var widget = root.SceneObject.AddComponent<GearSlotWidget>();
        widget.SlotType = slot;
        var empty = UIFactory.CreateImage("Empty", root, UiPalette.Track, size * 0.18f);
        empty.OutlineWidth = 4;
        empty.OutlineColor = UiPalette.PanelEdge;
        empty.RectTransform.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size, size));
        var button = empty.SceneObject.AddComponent<Button>();
        button.TargetGraphic = empty;
        button.OnClick.AddListener(() => widget.ButtonClicked?.Invoke(widget));
        var plus = MetaUi.Label("Plus", empty.RectTransform, "+", size * 0.5f, UiPalette.MutedText);
        plus.RectTransform.Stretch();
        var filled = GearIconWidget.Build("Filled", root, size);
        RectTransform.Of(filled.SceneObject).Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size, size));
        // The icon's own argument is dropped, because listeners of a slot get the slot, just as
        // they do from the empty state's button.
        filled.ButtonClicked += _ => widget.ButtonClicked?.Invoke(widget);
        MetaUi.Label("SlotName", root, slot.ToString(), 34, UiPalette.MutedText)
            .RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 46));
        widget.EmptyState = empty.SceneObject;
        widget.FilledState = filled.SceneObject;
        widget.IconWidget = filled;
        widget.Notification = MetaUi.Dot(root);
        RectTransform.Of(widget.Notification).Place(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(44, 44));
        widget.Notification.SetActive(false);
        widget.UpdateStates();
        return widget;
    }

    /// <summary>
    /// Derives both states from Origin alone, so one is on exactly when the other is off; it has to
    /// run after each change of Origin.
    /// </summary>
    private void UpdateStates()
    {
        EmptyState.SetActiveSafe(Origin == null);
        FilledState.SetActiveSafe(Origin != null);
    }
}

/// <summary>One stat line of a gear popup: the value now, an arrow and the next level's value.</summary>
public sealed class GearStatEntry : Component
{
    public StatType StatType { get; set; }

    public Text? CurrentText { get; set; }

    public SceneObject? Arrow { get; set; }

    public Text? NextText { get; set; }

    /// <summary>
    /// Here next is the stat's full value at the next level, not the gain. The arrow and the next
    /// value appear or vanish together, so without a change only the current value is left.
    /// </summary>
    public void SetStatValuesUpgradePopup(float current, float next, bool showChange)
    {
        if (CurrentText != null)
        {
            CurrentText.Value = MetaUi.FormatStat(StatType, current);
        }

        if (NextText != null)
        {
            NextText.Value = MetaUi.FormatStat(StatType, next);
        }

        Arrow.SetActiveSafe(showChange);
        NextText.SetActiveSafe(showChange);
    }

    /// <summary>
    /// Sets the arrow and the second text explicitly, since an earlier upgrade layout on the same
    /// entry may have left either in the other state.
    /// </summary>
    public void SetStatValuesInfoPopup(float current, float next)
    {
        if (CurrentText != null)
        {
            CurrentText.Value = MetaUi.FormatStat(StatType, current);
        }

        if (NextText != null)
        {
            NextText.Value = "[+" + MetaUi.FormatStat(StatType, next) + "]";
        }

        Arrow.SetActiveSafe(false);
        NextText.SetActiveSafe(true);
    }

    /// <summary>Shows the entry when the piece has the stat and writes its values; hides it otherwise.</summary>
    public void Show(GearViewOrigin piece, bool upgradePopup, bool showChange)
    {
        // Tests the piece's computed stats, which stay empty until UpdateGearValues has run, so a
        // piece must be initialised before it is shown.
        bool has = MetaUi.Has(piece.Stats, StatType);
        SceneObject.SetActive(has);
        if (!has)
        {
            return;
        }

        // GetStatsAtLevel grows both lists from the same row: a stat of 10 with 2 per level reads
        // 14 at level 3 and 16 as its next value.
        float current = StatValueData.Find(piece.Stats, StatType);
        float next = StatValueData.Find(piece.NextLevelStats, StatType);
        if (upgradePopup)
        {
            SetStatValuesUpgradePopup(current, next, showChange);
        }
        else
        {
            SetStatValuesInfoPopup(current, next);
        }
    }

    public static GearStatEntry Build(Transform parent, StatType stat, float width)
    {
        var row = MetaUi.Card("Stat_" + stat, parent, UiPalette.Row, 24, shadow: false);
        row.RectTransform.SizeDelta = new Vector2(width, 84);
        var entry = row.SceneObject.AddComponent<GearStatEntry>();
        entry.StatType = stat;
        // With no icon to show, the glyph is left out but the name keeps its offset of 96, so
        // names line up from row to row.
        if (MetaUi.Icons?.GetStatIcon(stat) is { } icon)
        {
            var glyph = UIFactory.CreateSprite("Icon", row.RectTransform, icon);
            glyph.RaycastTarget = false;
            glyph.PreserveAspect = true;
            glyph.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(60, 60));
        }

        MetaUi.Label("Name", row.RectTransform, MetaUi.StatName(stat), 40, UiPalette.MutedText, Alignment.MiddleLeft, bold: false)
            .RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(0.45f, 1), new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(-96, 0));
        entry.CurrentText = MetaUi.Label("Current", row.RectTransform, "0", 44, UiPalette.Text, Alignment.MiddleRight);
        // Anchors at 0.45, 0.68 and 0.78 split the row into columns: at a width of 1000 the
        // current value gets 230 and the arrow 100.
        entry.CurrentText.RectTransform.SetPlacement(new Vector2(0.45f, 0), new Vector2(0.68f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var arrow = MetaUi.Label("Arrow", row.RectTransform, "→", 44, UiPalette.Amber);
        arrow.RectTransform.SetPlacement(new Vector2(0.68f, 0), new Vector2(0.78f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        entry.Arrow = arrow.SceneObject;
        entry.NextText = MetaUi.Label("Next", row.RectTransform, "0", 44, UiPalette.Teal, Alignment.MiddleLeft);
        entry.NextText.RectTransform.SetPlacement(new Vector2(0.78f, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-10, 0), new Vector2(-20, 0));
        return entry;
    }
}

/// <summary>One set-bonus line: the set's badge and its text, green while the bonus is on.</summary>
public sealed class GearSetBonusWidget : AbstractBaseViewUI
{
    public const string PrefabPath = "Prefabs/UI/GearSetBonusWidget";

    public Image? SetIcon { get; set; }

    public Text? Description { get; set; }

    public Color ActiveBonusColor { get; set; } = new(0f, 1f, 0f, 1f);

    public Color InactiveBonusColor { get; set; } = Color.White;

    /// <summary>
    /// Writes icon, text and colour once and adds no listener to IsBonusActive, so a bonus that
    /// switches on or off shows it only after another Init. Throws on null.
    /// </summary>
    public void Init(GearSetBonus bonus)
    {
        ArgumentNullException.ThrowIfNull(bonus);
        var icon = MetaUi.Icons?.GetGearSetIcon(bonus.Theme);
        if (SetIcon != null)
        {
            SetIcon.Sprite = icon;
            SetIcon.Enabled = icon != null;
        }

        if (Description != null)
        {
            Description.Value = bonus.GetBonusDescription();
            Description.Color = bonus.IsBonusActive.Value ? ActiveBonusColor : InactiveBonusColor;
        }
    }

    /// <summary>
    /// Entry for callers that hold only an untyped object. Anything but a GearSetBonus, null
    /// included, is ignored and leaves the widget as it was.
    /// </summary>
    public override void Initialize(object? data)
    {
        if (data is GearSetBonus bonus)
        {
            Init(bonus);
        }
    }

    public static SceneObject BuildTemplate() => Build(null, 880).SceneObject;

    public static GearSetBonusWidget Build(Transform? parent, float width)
    {
        var root = UIFactory.Create("GearSetBonusWidget", parent);
        root.SceneObject.Layer = UiLayers.UI;
        root.SizeDelta = new Vector2(width, 70);
        var widget = root.SceneObject.AddComponent<GearSetBonusWidget>();
        var icon = UIFactory.CreateImage("SetIcon", root, Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(62, 62));
        widget.SetIcon = icon;
        widget.Description = MetaUi.Label("Description", root, string.Empty, 38, Color.White, Alignment.MiddleLeft);
        // The inset of 80 leaves room for the 62-wide badge and its offset of 4.
        widget.Description.RectTransform.Stretch(80, 0, 0, 0);
        return widget;
    }
}
