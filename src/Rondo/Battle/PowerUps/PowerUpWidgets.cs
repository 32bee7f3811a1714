/*
 * Builds and fills the views that show a power-up: a round icon, an offer card around it and a
 * small button for power-ups already owned. Each view has a static Build that creates its object
 * tree in code and keeps references to the parts, and an Init that fills those parts from a
 * PowerUp. Card and button both embed the icon and pass their power-up on to it. A tap leaves by
 * different routes: the card raises OnSelect for its listener, while the button publishes a
 * request on ViewEventBus. Colours and sprites come from settings assets, with palette fallbacks
 * when an asset is absent.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>
/// The round icon of a power-up card: the weapon's or stat's glyph on circles in the weapon's colours, the hero's
/// health under hero cards, one pip per level for stat and weapon cards, and the "NEW", "x2" and max-level marks.
/// </summary>
public sealed class PowerUpIcon : Component
{
    /// <summary>
    /// Build creates this many pips up front and Init only shows, hides or recolours them.
    /// MaxLevelOf caps at the same number.
    /// </summary>
    public const int MaxArrows = 5;

    public Image? IconImage { get; set; }

    public Image? CircleBack { get; set; }

    public Image? CircleFront { get; set; }

    public Text? HeroHealthText { get; set; }

    public SceneObject? HealthCircle { get; set; }

    public SceneObject? ArrowsHolder { get; set; }

    public List<Image> Arrows { get; } = new();

    public SceneObject? ObjectNew { get; set; }

    public SceneObject? ObjectX2 { get; set; }

    public SceneObject? ObjectFlame { get; set; }

    /// <summary>Finds the player's hero health for hero cards (the heroes' owner sets it).</summary>
    public static Func<WeaponType, float?>? MetaHeroHealth { get; set; }

    /// <summary>
    /// Creates the tree centred in the parent; a caller wanting another spot places the root again
    /// afterwards. All inner measures are fractions of size, so the icon scales as a whole. Its
    /// images and texts ignore raycasts, leaving taps to the button of the view that holds it.
    /// </summary>
    public static PowerUpIcon Build(string name, Transform parent, float size)
    {
        var root = UIFactory.Create(name, parent);
        root.SceneObject.Layer = UiLayers.UI;
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        var icon = root.SceneObject.AddComponent<PowerUpIcon>();

        var flame = UIFactory.CreateImage("Flame", root, Color.Hex("#FF8A3D").WithAlpha(0.55f));
        flame.Shape = ImageShape.Ellipse;
        flame.RaycastTarget = false;
        // The flame is 1.28 times the icon, so at size 200 it is 256 wide and shows 28 units
        // beyond the circles on each side.
        flame.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 1.28f, size * 1.28f));
        icon.ObjectFlame = flame.SceneObject;

        icon.CircleBack = UIFactory.CreateImage("CircleBack", root, Color.White);
        icon.CircleBack.Shape = ImageShape.Ellipse;
        icon.CircleBack.RaycastTarget = false;
        icon.CircleBack.RectTransform.Stretch();
        icon.CircleBack.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -8);
        icon.CircleFront = UIFactory.CreateImage("CircleFront", root, Color.White);
        icon.CircleFront.Shape = ImageShape.Ellipse;
        icon.CircleFront.RaycastTarget = false;
        // The 7 % inset leaves a ring of the back circle visible, 14 units wide at size 200. That
        // is why Init gives the back circle the outline colour and this one the fill colour.
        icon.CircleFront.RectTransform.Stretch(size * 0.07f, size * 0.07f, size * 0.07f, size * 0.07f);
        icon.IconImage = UIFactory.CreateImage("Icon", root, Color.White);
        icon.IconImage.RaycastTarget = false;
        icon.IconImage.PreserveAspect = true;
        icon.IconImage.RectTransform.Stretch(size * 0.17f, size * 0.17f, size * 0.17f, size * 0.17f);

        var health = UIFactory.CreateImage("HealthCircle", root, UiPalette.Coral, size * 0.14f);
        health.RaycastTarget = false;
        health.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(size * 0.62f, size * 0.26f));
        icon.HealthCircle = health.SceneObject;
        icon.HeroHealthText = UIFactory.CreateText("Health", health.RectTransform, "00", size * 0.17f, UiPalette.Text, Alignment.MiddleCenter, bold: true);
        icon.HeroHealthText.RaycastTarget = false;
        icon.HeroHealthText.RectTransform.Stretch();

        var arrows = UIFactory.Create("Arrows", root);
        arrows.SetPlacement(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0, -10), new Vector2(size, size * 0.14f));
        icon.ArrowsHolder = arrows.SceneObject;
        float pip = size * 0.13f;
        for (int i = 0; i < MaxArrows; i++)
        {
            var arrow = UIFactory.CreateImage("Arrow" + i, arrows, UiPalette.Amber, pip * 0.3f);
            arrow.RaycastTarget = false;
            // Centres the row on the holder: index 2 lands at 0 and the others step out by 1.35
            // pips. At size 200 a pip is 26, so the centres run from -70.2 to 70.2 and the row
            // fits within the icon's width.
            float x = (i - (MaxArrows - 1) * 0.5f) * pip * 1.35f;
            arrow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(pip, pip));
            icon.Arrows.Add(arrow);
        }

        icon.ObjectNew = Badge("New", root, "NEW", UiPalette.Teal, size);
        icon.ObjectX2 = Badge("X2", root, "x2", UiPalette.Lavender, size);
        return icon;
    }

    /// <summary>
    /// Resolves the card to a sprite and, for weapon and hero cards, a weapon, then sets every mark
    /// on or off. Because each call also switches off what does not apply, one icon can be filled
    /// again with a different kind of card.
    /// </summary>
    public void Init(PowerUp card)
    {
        ArgumentNullException.ThrowIfNull(card);
        var icons = SettingsScriptableObject<IconsSettings>.Asset;
        var colours = SettingsScriptableObject<ColorSettings>.Asset;
        string? sprite = null;
        WeaponType? weapon = null;
        switch (card)
        {
            case HealPowerUp:
                sprite = icons?.GetStatIcon(StatType.Health);
                break;
            case WeaponPowerUp w:
                // The weapon is found by matching enum member names, case-sensitively, so a
                // weapon's PowerUpType must be spelled exactly like its WeaponType. On a mismatch
                // weapon and sprite stay null and the icon falls back to rarity colours without a
                // glyph.
                if (Enum.TryParse<WeaponType>(card.PowerUpType.ToString(), false, out var parsed))
                {
                    weapon = parsed;
                    sprite = icons?.GetWeaponIcon(parsed);
                }
                else
                {
                    Log.Warning("Cannot parse WeaponType from economy.PowerUpType: " + card.PowerUpType);
                }

                break;
            case AddCharacterPowerUp or DoubleCharacterPowerUp:
                // Hero cards name their weapon in the economy's P1 rather than in PowerUpType;
                // stat cards below use the same field for a StatType name.
                if (Enum.TryParse<WeaponType>(card.Economy.P1, false, out var hero))
                {
                    weapon = hero;
                    sprite = icons?.GetWeaponIcon(hero);
                }
                else
                {
                    Log.Warning("Cannot parse WeaponType from economy.P1: " + card.Economy.P1);
                }

                break;
            case StatPowerUp:
                if (Enum.TryParse<StatType>(card.Economy.P1, false, out var stat))
                {
                    sprite = icons?.GetStatIcon(stat);
                }
                else
                {
                    Log.Warning("Cannot parse StatType from economy.P1: " + card.Economy.P1);
                }

                break;
        }

        if (IconImage != null)
        {
            IconImage.Sprite = sprite;
            // An image without a sprite is made transparent so that no plain white square covers
            // the circles.
            IconImage.Color = sprite == null ? Color.Clear : Color.White;
        }

        // Weapon colours win over rarity colours, and the palette is the last resort. Heal and
        // stat cards leave weapon null, so their circles take the rarity's colours.
        var weaponColour = weapon is { } wt ? colours?.GetWeaponColor(wt) : null;
        var rarity = colours?.GetRarityColor(card.LevelEconomy?.RarityType ?? RarityType.Common);
        if (CircleBack != null)
        {
            CircleBack.Color = weaponColour?.OutlineColor ?? rarity?.OutlineColor ?? UiPalette.PanelEdge;
        }

        if (CircleFront != null)
        {
            CircleFront.Color = weaponColour?.BackColor ?? rarity?.BackColor ?? UiPalette.Row;
        }

        ObjectNew.SetActiveSafe(card is AddCharacterPowerUp);
        ObjectX2.SetActiveSafe(card is DoubleCharacterPowerUp);
        // A weapon card at its maximum level trades its pips for the flame set below; a stat card
        // keeps its pips even when full.
        bool showArrows = card is StatPowerUp || (card is WeaponPowerUp && !card.IsMaxLevel);
        ArrowsHolder.SetActiveSafe(showArrows);
        for (int i = 0; i < Arrows.Count; i++)
        {
            bool on = i < card.Level;
            Arrows[i].Color = on ? UiPalette.Amber : UiPalette.Track;
            // Pips up to the highest level are shown and those up to the card's level are lit.
            // With level 2 and a top level of 4, pips 0 and 1 are amber, 2 and 3 are
            // track-coloured and 4 is hidden. Taking the larger of both values keeps lit pips
            // visible when the card's level exceeds the table.
            Arrows[i].SceneObject.SetActive(i < Math.Max(card.Level, MaxLevelOf(card)));
        }

        ObjectFlame.SetActiveSafe(card is WeaponPowerUp && card.IsMaxLevel);
        bool showHealth = card is AddCharacterPowerUp or DoubleCharacterPowerUp or WeaponPowerUp;
        HealthCircle.SetActiveSafe(showHealth);
        if (showHealth && HeroHealthText != null)
        {
            // A weapon card reads the health of the hero on the current level, whereas hero cards
            // ask the MetaHeroHealth callback. With no callback set, or no matching hero, the
            // result is null.
            float? health = card is WeaponPowerUp ? LevelHeroHealth(weapon) : weapon is { } h ? MetaHeroHealth?.Invoke(h) : null;
            // Rounding up keeps a small remainder from reading as zero: 0.4 shows 1 and 12.1 shows
            // 13. Unknown health shows "00".
            HeroHealthText.Value = health is float value ? MathF.Ceiling(value).ToString(CultureInfo.InvariantCulture) : "00";
        }
    }

    /// <summary>
    /// Scans for the highest level number instead of counting rows, so row order does not matter
    /// and null rows are skipped. An empty table gives 0, and a table reaching 7 gives 5.
    /// </summary>
    private static int MaxLevelOf(PowerUp card)
    {
        int max = 0;
        foreach (var level in card.Economy.Levels)
        {
            if (level != null)
            {
                max = Math.Max(max, level.Level);
            }
        }

        return Math.Min(max, MaxArrows);
    }

    /// <summary>
    /// Returns the health of the first hero on the level carrying this weapon, or null if there is
    /// none.
    /// </summary>
    private static float? LevelHeroHealth(WeaponType? weapon)
    {
        if (weapon == null)
        {
            return null;
        }

        foreach (var hero in BattleLevelVars.Current.HeroesOnLevel)
        {
            if (hero.Weapon.WeaponType == weapon)
            {
                return hero.ViewOrigin.Health.Value;
            }
        }

        return null;
    }

    private static SceneObject Badge(string name, Transform parent, string text, Color colour, float size)
    {
        var badge = UIFactory.CreateImage(name, parent, colour, size * 0.1f);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-size * 0.08f, -size * 0.06f), new Vector2(size * 0.5f, size * 0.22f));
        badge.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -4);
        var label = UIFactory.CreateText("Text", badge.RectTransform, text, size * 0.15f, UiPalette.DarkText, Alignment.MiddleCenter, bold: true);
        label.RaycastTarget = false;
        label.RectTransform.Stretch();
        return badge.SceneObject;
    }
}

/// <summary>
/// One offer card: rarity frame and pulsing glow, the power-up's icon, its text and rarity ribbon. A tap selects it;
/// it pops in when shown and shrinks and darkens when another card was picked.
/// </summary>
public sealed class PowerUpRewardWidget : Component
{
    public const float CardWidth = 300f;
    public const float CardHeight = 600f;

    /// <summary>
    /// Holds whichever scale animation runs, pop-in or not-selected. Both drive the same
    /// LocalScale, so each kills the previous one before starting.
    /// </summary>
    private Tween? _sequence;
    /// <summary>
    /// The glow loops without end, so it stops only when killed; it is kept apart from the scale
    /// sequence so both can run together.
    /// </summary>
    private Tween? _glowTween;
    /// <summary>
    /// Tracks whether the click listener is attached, so repeated enabling cannot add it twice and
    /// make one tap count double.
    /// </summary>
    private bool _listening;
    /// <summary>
    /// Created once and kept, so that removal passes the very delegate that was added.
    /// </summary>
    private Action? _onClick;

    public CanvasGroup? CanvasGroup { get; set; }

    public Image? RarityGlow { get; set; }

    public Image? Frame { get; set; }

    public Button? ClickButton { get; set; }

    public PowerUpIcon? IconWidget { get; set; }

    public Text? DescriptionText { get; set; }

    public Text? RarityText { get; set; }

    public Image? RarityRibbon { get; set; }

    public SceneObject? MythicFlame { get; set; }

    public Image? BlackScreenImage { get; set; }

    public PowerUp? PowerUp { get; private set; }

    public event Action<PowerUp>? OnSelect;

    public static PowerUpRewardWidget Build(string name, Transform parent)
    {
        var root = UIFactory.Create(name, parent);
        root.SceneObject.Layer = UiLayers.UI;
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, CardHeight));
        var widget = root.SceneObject.AddComponent<PowerUpRewardWidget>();
        widget.CanvasGroup = root.SceneObject.AddComponent<CanvasGroup>();

        widget.RarityGlow = UIFactory.CreateImage("Glow", root, Color.White.WithAlpha(0.3f), 54);
        widget.RarityGlow.RaycastTarget = false;
        // Negative insets push the glow 22 units past each edge, giving 344 by 644 around a 300 by
        // 600 card.
        widget.RarityGlow.RectTransform.Stretch(-22, -22, -22, -22);

        var frame = UIFactory.CreateImage("Frame", root, UiPalette.Row, 40);
        frame.OutlineWidth = 6;
        frame.OutlineColor = UiPalette.PanelEdge;
        frame.RectTransform.Stretch();
        frame.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -12);
        widget.Frame = frame;
        widget.ClickButton = frame.SceneObject.AddComponent<Button>();
        widget.ClickButton.TargetGraphic = frame;

        // The card answers a tap with its own animations, never with a tint (a picked card stays bright).
        widget.ClickButton.Transition = Transition.None;
        // The button lives on the frame's object, so this replaces the name "Frame" with the
        // card's name, which the root also carries.
        widget.ClickButton.SceneObject.Name = name;

        var flame = UIFactory.CreateImage("LegendFlame", frame.RectTransform, Color.Hex("#FF8A3D").WithAlpha(0.35f), 40);
        flame.RaycastTarget = false;
        // The anchors span the full width from 55 % of the height to the top, so the flame covers
        // the upper 270 of 600 units.
        flame.RectTransform.SetPlacement(new Vector2(0, 0.55f), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        widget.MythicFlame = flame.SceneObject;

        widget.IconWidget = PowerUpIcon.Build("PowerUpIcon", frame.RectTransform, 200);
        // Overrides the centred placement that PowerUpIcon.Build gave the icon, moving it to the
        // top of the card.
        RectTransform.Of(widget.IconWidget.SceneObject).Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(200, 200));

        widget.DescriptionText = UIFactory.CreateText("Description", frame.RectTransform, string.Empty, 38, UiPalette.Text, Alignment.MiddleCenter, bold: true);
        widget.DescriptionText.RaycastTarget = false;
        // Anchored to the bottom edge and stretched sideways: 36 units narrower than the card,
        // hence 264 wide, and reaching from 112 to 308 above the bottom.
        widget.DescriptionText.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 112), new Vector2(-36, 196));

        widget.RarityRibbon = UIFactory.CreateImage("Rarity", frame.RectTransform, UiPalette.Teal, 22);
        widget.RarityRibbon.RaycastTarget = false;
        widget.RarityRibbon.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 58), new Vector2(230, 58));
        widget.RarityText = UIFactory.CreateText("Text", widget.RarityRibbon.RectTransform, string.Empty, 30, UiPalette.DarkText, Alignment.MiddleCenter, bold: true);
        widget.RarityText.RaycastTarget = false;
        widget.RarityText.RectTransform.Stretch();

        // Starts fully transparent and lets taps through to the frame; AnimateNotSelect raises its
        // alpha to darken the whole card.
        widget.BlackScreenImage = UIFactory.CreateImage("BlackScreen", root, Color.Black.WithAlpha(0f), 40);
        widget.BlackScreenImage.RaycastTarget = false;
        widget.BlackScreenImage.RectTransform.Stretch();
        return widget;
    }

    /// <summary>
    /// Makes the card ready for a new offer: it becomes tappable again after an earlier pick, and
    /// the glow starts here. Since OnDisable kills the glow and OnEnable does not restart it, a
    /// card that was disabled needs another Init to pulse again.
    /// </summary>
    public void Init(PowerUp card)
    {
        PowerUp = card ?? throw new ArgumentNullException(nameof(card));
        if (ClickButton != null)
        {
            ClickButton.Interactable = true;
        }

        IconWidget?.Init(card);
        // A card without level data counts as Common, the same default the icon uses, so frame and
        // icon agree.
        var rarity = card.LevelEconomy?.RarityType ?? RarityType.Common;
        MythicFlame.SetActiveSafe(rarity == RarityType.Legendary);
        if (DescriptionText != null)
        {
            DescriptionText.Value = card.GetPowerUpDescription() ?? string.Empty;
        }

        var colours = SettingsScriptableObject<ColorSettings>.Asset?.GetRarityColor(rarity);
        if (Frame != null)
        {
            Frame.OutlineColor = colours?.OutlineColor ?? UiPalette.PanelEdge;
        }

        if (RarityRibbon != null)
        {
            RarityRibbon.Color = colours?.BackColor ?? UiPalette.Teal;
        }

        if (RarityText != null)
        {
            RarityText.Value = rarity.ToString().ToUpperInvariant();
        }

        if (colours != null)
        {
            SetRarityGlowColor(colours.GlowColor);
        }
        else if (RarityGlow != null)
        {
            // The old pulse must be killed first, or its next step would write a colour over the
            // cleared glow.
            _glowTween?.Kill();
            RarityGlow.Color = Color.Clear;
        }
    }

    /// <summary>The glow pulses between 30 % and full of the colour, back and forth, in real time.</summary>
    public void SetRarityGlowColor(Color colour)
    {
        if (RarityGlow == null)
        {
            return;
        }

        _glowTween?.Kill();
        var glow = RarityGlow;
        glow.Color = colour.WithAlpha(0.3f);
        // Each direction takes 2 seconds, so a full pulse lasts 4. For an opaque colour, alpha
        // goes from 0.3 through 0.65 after one second to 1, then back.
        _glowTween = Tween.To(() => glow.Color, c => glow.Color = c, colour, 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetTarget(this);
    }

    /// <summary>Pops the card in after <paramref name="delay"/> real seconds.</summary>
    public void AnimateShow(float delay)
    {
        _sequence?.Kill();
        if (CanvasGroup != null)
        {
            // Alpha and scale are set at once rather than in the sequence, so the card is already
            // hidden while the delay runs.
            CanvasGroup.Alpha = 0f;
        }

        Transform.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        var group = CanvasGroup;
        var sequence = Tween.Sequence().SetUpdate(true).SetTarget(this);
        sequence.AppendInterval(delay);
        if (group != null)
        {
            sequence.Append(Tween.To(() => group.Alpha, a => group.Alpha = a, 1f, 0.25f).SetEase(Ease.Linear));
        }

        // Join runs the scaling alongside the fade instead of after it. With a delay of 0.2, both
        // start at 0.2 seconds and end at 0.45, the scale overshooting slightly before it settles.
        sequence.Join(Transform.TweenScale(Vector3.One, 0.25f).SetEase(Ease.OutBack));
        _sequence = sequence;
    }

    /// <summary>Another card was picked: this one bumps, shrinks and darkens.</summary>
    public void AnimateNotSelect()
    {
        if (ClickButton != null)
        {
            // Blocks a tap on this card while it animates away; Init makes it tappable again.
            ClickButton.Interactable = false;
        }

        _sequence?.Kill();
        var black = BlackScreenImage;
        if (black != null)
        {
            black.Color = Color.Black.WithAlpha(0f);
        }

        // Both steps multiply this captured scale, not each other's result. From 1 the card grows
        // to 1.05 in 0.07 seconds, then shrinks to 0.9 by 0.2 seconds, darkening during the second
        // step only.
        var current = Transform.LocalScale;
        var sequence = Tween.Sequence().SetUpdate(true).SetTarget(this);
        sequence.Append(Transform.TweenScale(current * 1.05f, 0.07f).SetEase(Ease.OutQuad));
        sequence.Append(Transform.TweenScale(current * 0.9f, 0.13f).SetEase(Ease.InQuad));
        if (black != null)
        {
            sequence.Join(Tween.To(() => black.Color, c => black.Color = c, Color.Black.WithAlpha(0.4f), 0.13f).SetEase(Ease.InQuad));
        }

        _sequence = sequence;
    }

    /// <summary>
    /// Attaches the click handler if the button is assigned and not yet listened to, and clears any
    /// darkening left by AnimateNotSelect.
    /// </summary>
    protected override void OnEnable()
    {
        if (!_listening && ClickButton != null)
        {
            _onClick ??= OnClicked;
            ClickButton.OnClick.AddListener(_onClick);
            _listening = true;
        }

        if (BlackScreenImage != null)
        {
            BlackScreenImage.Color = Color.Black.WithAlpha(0f);
        }
    }

    /// <summary>
    /// Detaches the handler and returns the card to its resting look. A tween killed midway leaves
    /// its last value behind, so alpha and scale are reset after the kills; resetting earlier would
    /// let a running tween overwrite them.
    /// </summary>
    protected override void OnDisable()
    {
        if (_listening && ClickButton != null && _onClick != null)
        {
            ClickButton.OnClick.RemoveListener(_onClick);
            _listening = false;
        }

        _sequence?.Kill();
        _sequence = null;
        _glowTween?.Kill();
        _glowTween = null;
        if (CanvasGroup != null)
        {
            CanvasGroup.Alpha = 1f;
        }

        Transform.LocalScale = Vector3.One;
    }

    private void OnClicked()
    {
        if (PowerUp == null)
        {
            return;
        }

        if (ClickButton != null)
        {
            // Disabled before the event goes out, so a quick second tap cannot select the card
            // twice.
            ClickButton.Interactable = false;
        }

        AudioHandler.PlaySound(AudioConstants.Powerup_Select);
        OnSelect?.Invoke(PowerUp);
    }
}

/// <summary>A small button in the pause popup showing one owned power-up; a tap opens the bubble that explains it.</summary>
public sealed class PowerUpInfoButton : AbstractBaseViewUI
{
    public const string PrefabPath = "Prefabs/UI/PowerUpInfoButton";

    public PowerUpIcon? Icon { get; set; }

    public Button? ClickButton { get; set; }

    public Transform? PopupTarget { get; set; }

    public PowerUp? PowerUp { get; private set; }

    public static SceneObject Build()
    {
        var root = UIFactory.Create("PowerUpInfoButton");
        root.SceneObject.Layer = UiLayers.UI;
        root.SizeDelta = new Vector2(170, 170);
        var view = root.SceneObject.AddComponent<PowerUpInfoButton>();
        // The icon's parts ignore raycasts, so this invisible image over the full 170 by 170 area
        // is what catches the tap.
        var hit = UIFactory.CreateImage("Hit", root, Color.Clear);
        hit.RectTransform.Stretch();
        view.ClickButton = hit.SceneObject.AddComponent<Button>();
        view.ClickButton.TargetGraphic = hit;
        view.Icon = PowerUpIcon.Build("PowerUpIcon", root, 150);
        var target = UIFactory.Create("PopupTarget", root);
        // A small marker 12 units below the bottom edge, sent along with the request as the
        // bubble's target.
        target.Place(new Vector2(0.5f, 0f), new Vector2(0, -12), new Vector2(10, 10));
        view.PopupTarget = target;
        // Attached once at build time. The handler reads PowerUp when tapped, so giving the view
        // another power-up needs no new listener.
        view.ClickButton.OnClick.AddListener(view.OnClicked);
        return root.SceneObject;
    }

    /// <summary>A pool hands the power-up over as the view's data.</summary>
    public override void Initialize(object? data)
    {
        base.Initialize(data);
        // Data of another type, or null, leaves the current power-up and icon unchanged.
        if (data is PowerUp powerUp)
        {
            Init(powerUp);
        }
    }

    /// <summary>
    /// Passing null clears the power-up but leaves the icon's look as it was; a tap then only logs
    /// a warning.
    /// </summary>
    public void Init(PowerUp powerUp)
    {
        PowerUp = powerUp;
        if (powerUp != null)
        {
            Icon?.Init(powerUp);
        }
    }

    private void OnClicked()
    {
        if (PowerUp == null)
        {
            Log.Warning("PowerUp is not initialized");
            return;
        }

        // The button holds no reference to the popup: whoever subscribes to this event opens it,
        // using the target to place it.
        ViewEventBus.Publish(new EventRequestShowPowerUpInfoPopup { PowerUp = PowerUp, Target = PopupTarget });
    }
}
