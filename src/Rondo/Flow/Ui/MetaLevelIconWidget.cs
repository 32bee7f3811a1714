/*
 * Draws one level of the campaign scroll, or the placeholder that follows the last level.
 * BuildContent creates the two looks as separate trees and hands their parts to the widget's
 * properties; Init then shows one tree and fills it. The look of a level rests on two separate
 * states, the tint in CurrentMaterial and the flag in IsLightIcon, and the plate's colour is
 * computed from both. MetaLevelsScroll calls Init first and CompareWithCurrentLevel after it,
 * because Init resets both states. AnimateUnlock later brings a closed entry back to the normal
 * look.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.UI;
using Rondo.Engine.UI;
using Rondo.Meta;

namespace Rondo.Flow;

/// <summary>
/// One entry of the campaign scroll: the level's badge, "{id}. {name}", its lock, and the hero its completion
/// unlocks; without a level it shows the coming-soon placeholder. The next, still closed level is drawn in grey;
/// levels further ahead use the light badge and plate.
/// </summary>
public sealed class MetaLevelIconWidget : AbstractBaseViewUI
{
    public const string ResourcePath = "Prefabs/UI/MetaLevelWidget";

    public const float Width = 860f;
    public const float Height = 230f;

    /// <summary>
    /// The child that AnimateUnlock scales. The entry's own rectangle, which the scroll's layout
    /// places, keeps its scale, so the neighbours do not move.
    /// </summary>
    public RectTransform? Root { get; set; }

    public SceneObject? ActiveHolder { get; set; }

    public SceneObject? ComingSoonHolder { get; set; }

    public Text? NameText { get; set; }

    public SceneObject? Lock { get; set; }

    public Image? Icon { get; set; }

    public Image? NameBackground { get; set; }

    /// <summary>The tint of the grey look (the next level).</summary>
    public Color GreyMaterial { get; set; } = MetaLook.GreyTint;

    /// <summary>The tint of the normal look.</summary>
    public Color ColorMaterial { get; set; } = Color.White;

    public SceneObject? NewWeaponHolder { get; set; }

    public HeroIconWidget? NewWeaponIconWidget { get; set; }

    /// <summary>The name plate's colour in its normal and its light look.</summary>
    public Color NameBackgroundSprite { get; set; } = MetaLook.Row;

    public Color NameBackgroundLightSprite { get; set; } = Color.Hex("#34477C");

    /// <summary>
    /// Null while the placeholder is shown; CompareWithCurrentLevel and SetIcon then do nothing.
    /// </summary>
    public MetaLevelViewOrigin? Origin { get; private set; }

    /// <summary>The tint the badge and the plate have now (for tests).</summary>
    public Color CurrentMaterial { get; private set; } = Color.White;

    /// <summary>The badge and plate show their light look (for tests).</summary>
    public bool IsLightIcon { get; private set; }

    /// <summary>
    /// Data of another type becomes null in the cast and so shows the placeholder.
    /// </summary>
    public override void Initialize(object? data) => Init(data as MetaLevelViewOrigin);

    /// <summary>Shows <paramref name="origin"/>, or the coming-soon placeholder when there is none.</summary>
    public void Init(MetaLevelViewOrigin? origin)
    {
        Origin = origin;
        ActiveHolder?.SetActiveSafe(origin != null);
        ComingSoonHolder?.SetActiveSafe(origin == null);
        if (Root != null)
        {
            // Entries are reused from a pool, and one whose unlock animation stopped midway would
            // otherwise keep its enlarged scale.
            Root.LocalScale = Vector3.One;
        }

        if (origin == null)
        {
            return;
        }

        if (NameText != null)
        {
            NameText.Value = string.Format(CultureInfo.CurrentCulture, "{0}. {1}", origin.LevelId, origin.LevelName);
        }

        Lock?.SetActiveSafe(origin.IsLocked);
        NewWeaponHolder?.SetActiveSafe(origin.HasWeaponUnlock);
        if (NewWeaponIconWidget != null)
        {
            // The icon is set even when the level unlocks no hero; its holder, switched off just
            // above, keeps it out of sight then.
            NewWeaponIconWidget.SetType(origin.NewWeaponType);
            NewWeaponIconWidget.SetMetaHeroHealth();
        }

        // The order matters little for the badge but more for the plate: ApplyMaterial may still
        // colour it by the light flag of an earlier level, and SetIcon then clears the flag and
        // colours it again with the tint just stored.
        ApplyMaterial(ColorMaterial);
        SetIcon(false);
    }

    /// <summary>Grey for the level right after the current one; the light look for levels further ahead.</summary>
    public void CompareWithCurrentLevel(int currentLevel)
    {
        if (Origin == null)
        {
            return;
        }

        // With current level 7, level 8 gives 1 and turns grey with the normal badge, and level 9
        // gives 2 and gets the light badge without the grey. Level 7 and those below give 0 or
        // less and look normal.
        int d = Origin.LevelId - currentLevel;
        ApplyMaterial(d == 1 ? GreyMaterial : ColorMaterial);
        SetIcon(d > 1);
    }

    public void SetIcon(bool isLightIcon)
    {
        if (Origin == null)
        {
            return;
        }

        IsLightIcon = isLightIcon;
        if (Icon != null)
        {
            Icon.Sprite = isLightIcon ? Origin.IconLight : Origin.Icon;
        }

        if (NameBackground != null)
        {
            // Multiplying by the stored tint keeps a grey entry grey when only the light flag
            // changes.
            NameBackground.Color = (isLightIcon ? NameBackgroundLightSprite : NameBackgroundSprite) * CurrentMaterial;
        }
    }

    /// <summary>
    /// Shows the lock whatever Origin.IsLocked says. The scroll calls this before its animation, so
    /// that AnimateUnlock has a lock to take away even if the level already counts as open.
    /// </summary>
    public void ActivateLock() => Lock?.SetActiveSafe(true);

    /// <summary>The entry swells, turns to its open look and drops its lock, settles, then runs <paramref name="callback"/>.</summary>
    public TweenSequence AnimateUnlock(Action? callback)
    {
        // An entry without a separate root is scaled as a whole.
        var root = Root ?? RectTransform.Of(SceneObject);
        var sequence = Tween.Sequence()
            .Append(root.TweenScale(1.05f, 0.25f))
            .AppendCallback(() =>
            {
                // The look changes at the largest size, 0.25 seconds in. Shrinking back takes
                // another 0.25, so the callback comes about half a second after the start.
                ApplyMaterial(ColorMaterial);
                SetIcon(false);
                Lock?.SetActiveSafe(false);
            })
            .Append(root.TweenScale(1f, 0.25f))
            .AppendCallback(() => callback?.Invoke());
        sequence.SetTarget(root);
        return sequence;
    }

    private void ApplyMaterial(Color tint)
    {
        // Stored before anything else, since SetIcon reads it whenever it colours the plate again.
        CurrentMaterial = tint;
        if (Icon != null)
        {
            Icon.Color = tint;
        }

        if (NameBackground != null)
        {
            NameBackground.Color = (IsLightIcon ? NameBackgroundLightSprite : NameBackgroundSprite) * tint;
        }
    }

    /// <summary>The entry's template.</summary>
    public static SceneObject Build()
    {
        var rt = UIFactory.Create("MetaLevelWidget");
        rt.SceneObject.Layer = MetaLook.UiLayer;
        rt.SizeDelta = new Vector2(Width, Height);
        var widget = rt.SceneObject.AddComponent<MetaLevelIconWidget>();
        var element = rt.SceneObject.AddComponent<LayoutElement>();
        // The layout element repeats the rectangle's size, so a layout group that goes by
        // preferred sizes still gives the entry 860 by 230.
        element.PreferredWidth = Width;
        element.PreferredHeight = Height;
        BuildContent(widget, rt);
        return rt.SceneObject;
    }

    /// <summary>Builds the entry's parts under <paramref name="rt"/> (also used for the screen's own placeholders).</summary>
    internal static void BuildContent(MetaLevelIconWidget widget, RectTransform rt)
    {
        var root = UIFactory.Create("Root", rt).Stretch();
        widget.Root = root;

        var active = UIFactory.Create("Active", root).Stretch();
        var card = MetaLook.Card("Card", active, MetaLook.Panel, 56);
        card.RectTransform.Stretch();
        // The entry has no tap of its own. Its images are switched off as raycast targets, so that
        // they do not catch the pointer before what lies behind them.
        card.RaycastTarget = false;

        var iconBack = UIFactory.CreateImage("IconBack", active, MetaLook.Track);
        iconBack.Shape = ImageShape.Ellipse;
        iconBack.RaycastTarget = false;
        iconBack.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(184, 184));
        var icon = UIFactory.CreateImage("Icon", active, Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        // The picture is centred on its disc: 36 + 164 / 2 and 26 + 184 / 2 both give 118 from the
        // left edge.
        icon.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(164, 164));

        var plate = UIFactory.CreateImage("NameBackground", active, MetaLook.Row, 34);
        plate.RaycastTarget = false;
        // The insets keep the plate clear of both neighbours. The badge disc ends at 26 + 184 =
        // 210, before 236, and the hero holder takes 34 + 150 = 184 on the right, less than 196.
        // That leaves a plate 428 wide.
        plate.RectTransform.Stretch(236, 196, 52, 52);
        var name = UIFactory.CreateText("Name", plate.RectTransform, string.Empty, 44, MetaLook.Text, Alignment.MiddleLeft, bold: true);
        name.RectTransform.Stretch(28, 16, 0, 0);
        name.HorizontalOverflow = HorizontalWrapMode.Wrap;

        var lockObject = UIFactory.CreateImage("Lock", active, new Color(0.05f, 0.07f, 0.14f, 0.72f));
        lockObject.Shape = ImageShape.Ellipse;
        lockObject.RaycastTarget = false;
        // The same place and size as IconBack, so the dark disc covers the badge exactly. It is
        // partly transparent, and the badge still shows through.
        lockObject.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(184, 184));
        var padlock = UIFactory.CreateSprite("Padlock", lockObject.RectTransform, MetaSprites.Lock, MetaLook.Text);
        padlock.RaycastTarget = false;
        padlock.RectTransform.Stretch(52, 52, 52, 52);

        var weaponHolder = UIFactory.Create("NewWeapon", active);
        weaponHolder.SetPlacement(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-34, 16), new Vector2(150, 150));
        var hero = HeroIconWidget.Build("HeroIcon", weaponHolder, 124);
        RectTransform.Of(hero.SceneObject).Place(new Vector2(0.5f, 0.5f), new Vector2(0, 12), new Vector2(124, 124));
        var badge = UIFactory.CreateImage("NewBadge", weaponHolder, MetaLook.Amber, 16);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(96, 38));
        UIFactory.CreateText("Label", badge.RectTransform, "NEW", 26, MetaLook.DarkText, Alignment.MiddleCenter, bold: true).RectTransform.Stretch();

        // A sibling of Active and not its child, so that Init can show either one while the other
        // is off.
        var soon = UIFactory.Create("ComingSoon", root).Stretch();
        var soonCard = UIFactory.CreateImage("Card", soon, MetaLook.Track, 56);
        soonCard.OutlineWidth = 4;
        soonCard.OutlineColor = MetaLook.PanelEdge;
        soonCard.RaycastTarget = false;
        soonCard.RectTransform.Stretch();
        var soonGlyph = UIFactory.CreateSprite("Glyph", soon, MetaSprites.ComingSoon, MetaLook.PanelEdge);
        soonGlyph.RaycastTarget = false;
        soonGlyph.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(110, 110));
        UIFactory.CreateText("Label", soon, "More levels coming soon", 46, MetaLook.MutedText, Alignment.MiddleLeft, bold: true)
            .RectTransform.Stretch(220, 30, 0, 0);

        // Only the parts that change later are handed over; the cards, discs and labels stay as
        // they were built.
        widget.ActiveHolder = active.SceneObject;
        widget.ComingSoonHolder = soon.SceneObject;
        widget.NameText = name;
        widget.Lock = lockObject.SceneObject;
        widget.Icon = icon;
        widget.NameBackground = plate;
        widget.NewWeaponHolder = weaponHolder.SceneObject;
        widget.NewWeaponIconWidget = hero;
    }
}
