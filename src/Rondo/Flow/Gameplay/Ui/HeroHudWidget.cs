/*
 * Shows one hero on the level HUD and keeps the card in step with the hero's observable values.
 * Build creates the object tree once, Init binds it to a hero, and from then on the alive, damage
 * and statistics listeners write to the texts and holders. The revive button only publishes a
 * request on ViewEventBus. Deinit must come before another Init, because Init does not detach the
 * hero bound earlier.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// A hero's card on the level HUD: its icon and name in its weapon's colours, its weapon's growing stat and the
/// damage it has dealt; while the hero is down, a revive button that asks for a rewarded revive.
/// </summary>
public sealed class HeroHudWidget : AbstractBaseViewUI
{
    public const string PrefabPath = "Prefabs/UI/HeroHudWidget";

    /// <summary>
    /// The handlers are stored as delegates once, so Init and Deinit pass the same instances when
    /// they add and remove them.
    /// </summary>
    private readonly Action<bool> _onAlive;
    private readonly Action<float> _onDamage;
    private readonly Action<string?> _onStats;
    private HeroIconWidget? _icon;
    private Text? _nameText;
    private SceneObject? _activeHolder;
    private Text? _statText1;
    private Text? _statText2;
    private SceneObject? _reviveHolder;
    private Button? _reviveButton;
    /// <summary>
    /// True between Init and Deinit. Origin outlives Deinit, so it cannot tell by itself whether
    /// the listeners are still attached.
    /// </summary>
    private bool _bound;
    /// <summary>
    /// The whole number last written to the damage text; -1 means that none has been written for
    /// this hero.
    /// </summary>
    private long _shownDamage = -1;

    public HeroHudWidget()
    {
        _onAlive = OnAliveChanged;
        _onDamage = OnDamageDealtChanged;
        _onStats = OnStatisticsDescriptionChanged;
    }

    /// <summary>The hero shown; kept after <see cref="Deinit"/>.</summary>
    public HeroCharacterViewOrigin? Origin { get; private set; }

    public string DamageText => _statText2?.Value ?? string.Empty;

    public bool IsReviveShown => _reviveHolder?.ActiveSelf == true;

    public Button? ReviveButton => _reviveButton;

    public static SceneObject Build()
    {
        var card = MetaLook.Card("HeroHudWidget", null!, UiPalette.Panel.WithAlpha(0.94f), 30, shadowDepth: 8);
        card.RectTransform.SizeDelta = new Vector2(240, 220);
        var widget = card.SceneObject.AddComponent<HeroHudWidget>();
        var r = card.RectTransform;
        widget._icon = HeroIconWidget.Build("Icon", r, 96);
        RectTransform.Of(widget._icon.SceneObject).Place(new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(96, 96));
        // Turns off the parent of the icon's health text, so the text disappears together with its
        // holder and the card shows no health.
        widget._icon.Health!.RectTransform.Parent!.SceneObject.SetActive(false);
        widget._nameText = MetaLook.Label("Name", r, string.Empty, 30, Color.White);
        widget._nameText.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -114), new Vector2(-16, 38));

        var active = UIFactory.Create("Active", r);
        // The top inset of 152 is where the name ends (114 down plus 38 high). On a card 220 high,
        // with 8 left at the bottom, 60 remain for the two stat lines.
        active.Stretch(8, 8, 8, 152);
        widget._activeHolder = active.SceneObject;
        widget._statText1 = MetaLook.Label("Stat1", active, string.Empty, 24, UiPalette.MutedText, bold: false);
        widget._statText1.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 30));
        widget._statText2 = MetaLook.Label("Stat2", active, string.Empty, 26, UiPalette.Text);
        widget._statText2.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(0, 30));

        var revive = UIFactory.Create("Revive", r);
        // Takes the same rectangle as the active holder; OnAliveChanged keeps just one of the two
        // switched on.
        revive.Stretch(8, 8, 8, 152);
        widget._reviveHolder = revive.SceneObject;
        widget._reviveButton = UIFactory.CreateButton("HeroReviveButton", revive, "Revive", UiPalette.Teal, UiPalette.DarkText, 28, 22);
        widget._reviveButton.RectTransform.Stretch(6, 6, 2, 2);
        revive.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    public void Init(HeroCharacterViewOrigin origin)
    {
        Origin = origin;
        // Reset before the listeners are added, so that the first damage reported for the new hero
        // is written even when it is 0.
        _shownDamage = -1;
        origin.IsAlive.AddListener(_onAlive, true);
        origin.WeaponOrigin.DamageDealt.AddListener(_onDamage, true);
        origin.WeaponOrigin.StatisticsDescription.AddListener(_onStats, true);
        _bound = true;
        _icon?.SetType(origin.WeaponType);
        if (_nameText != null)
        {
            // A weapon without a name shows its type's name, and one without a configured colour
            // is written in white.
            _nameText.Value = origin.WeaponName ?? origin.WeaponType.ToString();
            _nameText.Color = Get.Settings.ColorSettings?.GetWeaponColor(origin.WeaponType)?.BackColor ?? Color.White;
        }

        _reviveButton?.OnClick.AddListener(OnReviveClicked);
    }

    public void Deinit()
    {
        _reviveButton?.OnClick.RemoveListener(OnReviveClicked);
        // The flag makes a second Deinit, or one before any Init, skip the removals.
        if (Origin != null && _bound)
        {
            Origin.IsAlive.RemoveListener(_onAlive);
            Origin.WeaponOrigin.DamageDealt.RemoveListener(_onDamage);
            Origin.WeaponOrigin.StatisticsDescription.RemoveListener(_onStats);
        }

        _bound = false;
    }

    private void OnAliveChanged(bool isAlive)
    {
        _activeHolder?.SetActive(isAlive);
        _reviveHolder?.SetActive(!isAlive);
    }

    private void OnDamageDealtChanged(float damage)
    {
        // The text shows whole points: a hit that does not change them writes nothing.
        long whole = (long)MathF.Round(damage, MidpointRounding.AwayFromZero);
        if (_statText2 != null && whole != _shownDamage)
        {
            _shownDamage = whole;
            _statText2.Value = string.Format(CultureInfo.CurrentCulture, "Dmg Dealt:{0}", whole);
        }
    }

    private void OnStatisticsDescriptionChanged(string? description)
    {
        if (_statText1 != null)
        {
            _statText1.Value = description ?? string.Empty;
        }
    }

    private void OnReviveClicked()
    {
        if (Origin != null)
        {
            // Nothing on the card changes here; the button goes away only when IsAlive reports
            // true.
            ViewEventBus.Publish(new EventRequestReviveHero(Origin.WeaponType));
        }
    }
}
