/*
 * Shows one rescue line as a card and turns a tap on it into a request for that line's stages.
 * Build assembles the object tree and fills the widget's properties; SetOrigin then binds a line,
 * and ClearOrigin must undo that before the card is put away. While bound, the card follows the
 * line's KeysLeft: OnKeysLeft rewrites the ticket text and swaps the play and ad buttons. The card
 * itself neither spends a ticket nor starts a stage; it only publishes an event that carries the
 * bound line.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Modes;

/// <summary>Decorations of a line card that show only on the card of one line.</summary>
public sealed class LevelSpecialObjects
{
    /// <summary>
    /// Compared with the bound line's type in SetOrigin; the objects below are switched on only
    /// when the two are equal.
    /// </summary>
    public LevelType LevelType { get; set; }

    public List<SceneObject> Objects { get; } = new();
}

/// <summary>
/// The card of one rescue line: its name, its decorations, its tickets (left / daily maximum) and a play button,
/// or the ad button when no ticket is left. Both buttons ask the rescue service for the line's stages.
/// </summary>
public sealed class DungeonLevelWidget : AbstractBaseViewUI
{
    /// <summary>
    /// ModesTemplates registers Build under this path and DungeonScreen's pool asks for cards by
    /// it, so both must go on using this constant.
    /// </summary>
    public const string PrefabPath = "Prefabs/UI/DungeonLevelWidget";
    public const string EmptyColor = "#FF6364";
    /// <summary>
    /// Build sizes the root from this width, while the offsets of the children are plain numbers
    /// chosen against it; a new width means checking them again.
    /// </summary>
    public const float Width = 900f;
    public const float Height = 560f;

    private DungeonViewOrigin? _origin;

    public Text? LevelText { get; set; }

    public Button? PlayButton { get; set; }

    public UIAdsButton? AdsButton { get; set; }

    public SceneObject? BadgeNotification { get; set; }

    public Image? PriceIcon { get; set; }

    public Text? PriceText { get; set; }

    public List<LevelSpecialObjects> LevelSpecialObjects { get; } = new();

    public DungeonViewOrigin? Origin => _origin;

    /// <summary>
    /// Joins the two counts with a slash and wraps only the left one in a colour tag when it is
    /// exactly 0. With 2 of 3 tickets the result is "2/3"; with 0 of 3 the "0" is tagged with
    /// EmptyColor and "/3" keeps the label's own colour. The text that shows it therefore needs
    /// rich text switched on.
    /// </summary>
    public static string FormatPrice(int keysLeft, int maxKeys)
    {
        string left = keysLeft.ToString(CultureInfo.InvariantCulture);
        if (keysLeft == 0)
        {
            left = StringUtils.AddColorTag(left, EmptyColor);
        }

        return left + "/" + maxKeys.ToString(CultureInfo.InvariantCulture);
    }

    public void SetOrigin(DungeonViewOrigin origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        // Drops the listeners of an earlier binding first. Without this a card bound twice would
        // still follow the old line and could publish its request twice for one tap.
        ClearOrigin();
        _origin = origin;
        if (LevelText != null)
        {
            LevelText.Value = origin.LevelName ?? string.Empty;
        }

        BadgeNotification?.SetActive(origin.KeysLeft.Value > 0);
        InitTokenPrice();
        // Build puts the decorations of both lines on every card, so each group has to be switched
        // on or off here. A line whose type has no group shows none of them.
        foreach (var special in LevelSpecialObjects)
        {
            foreach (var item in special.Objects)
            {
                item.SetActive(special.LevelType == origin.LevelType);
            }
        }

        // Comes after _origin is set, because OnKeysLeft refreshes the price from _origin and not
        // only from the count it is given.
        origin.KeysLeft.AddListener(OnKeysLeft, true);
        PlayButton?.OnClick.AddListener(OnCardTapped);
        AdsButton?.Button?.OnClick.AddListener(OnCardTapped);
    }

    /// <summary>
    /// Undoes SetOrigin: the line outlives the card's time on show, so a listener left on KeysLeft
    /// would keep changing a card that is no longer in use. With no line bound it only takes the
    /// tap handler off the buttons.
    /// </summary>
    public void ClearOrigin()
    {
        _origin?.KeysLeft.RemoveListener(OnKeysLeft);
        PlayButton?.OnClick.RemoveListener(OnCardTapped);
        AdsButton?.Button?.OnClick.RemoveListener(OnCardTapped);
        _origin = null;
    }

    private void OnKeysLeft(int keysLeft)
    {
        InitTokenPrice();
        // Both buttons occupy the same spot, so their conditions must not overlap: 1 or more
        // tickets shows play, exactly 0 shows the ad button.
        PlayButton?.SceneObject.SetActive(keysLeft > 0);
        AdsButton?.SceneObject.SetActive(keysLeft == 0);
    }

    private void InitTokenPrice()
    {
        if (_origin == null)
        {
            return;
        }

        if (PriceIcon != null)
        {
            PriceIcon.Sprite = SettingsScriptableObject<IconsSettings>.Asset?.GetTokenIcon(_origin.TokenType);
            // With no settings asset or no icon for this token, the image is disabled instead of
            // being drawn without a sprite.
            PriceIcon.Enabled = PriceIcon.Sprite != null;
        }

        if (PriceText != null)
        {
            PriceText.Value = FormatPrice(_origin.KeysLeft.Value, _origin.MaxKeys);
        }
    }

    /// <summary>
    /// Shared by the play and the ad button. The handler reads _origin at the time of the tap and
    /// does nothing when no line is bound.
    /// </summary>
    private void OnCardTapped()
    {
        if (_origin != null)
        {
            ViewEventBus.Publish(new EventRequestShowDungeonStagesPopup(_origin));
        }
    }

    public static SceneObject Build()
    {
        var root = UIFactory.Create("DungeonLevelWidget");
        root.SceneObject.Layer = UiLayers.UI;
        root.SizeDelta = new Vector2(Width, Height);
        var widget = root.SceneObject.AddComponent<DungeonLevelWidget>();
        var card = MetaLook.Card("Card", root, MetaLook.Row, 44);
        card.RectTransform.Stretch();

        // Both groups are created before the name, price and buttons. SetOrigin later leaves at
        // most the group of the bound line on show.
        AddDecorations(widget, card.RectTransform, LevelType.RescueSpikes, MetaLook.Coral, "level_spikes", "Keep the rescued ball away from the spikes");
        AddDecorations(widget, card.RectTransform, LevelType.RescuePrison, MetaLook.Sky, "level_prison", "Break their blocks before they break yours");

        var name = MetaLook.Label("LevelName", card.RectTransform, string.Empty, 54, MetaLook.Text, Alignment.MiddleLeft, shadow: true);
        // Starts at 380, to the right of the art tile that ends at 36 + 310 = 346. The width is
        // relative to the card: 900 - 430 = 470, so the name ends at 850.
        name.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(380, -40), new Vector2(-430, 90));
        widget.LevelText = name;

        var price = MetaLook.Card("Price", card.RectTransform, MetaLook.Track, 36, shadow: false);
        price.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(380, 200), new Vector2(260, 90));
        var icon = UIFactory.CreateSprite("TicketIcon", price.RectTransform, "token_spikes_ticket");
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(80, 80));
        widget.PriceIcon = icon;
        var priceText = MetaLook.Label("TicketText", price.RectTransform, "0/0", 50, MetaLook.Text);
        // Needed for the colour tag that FormatPrice puts around a zero; otherwise the tag itself
        // would appear as text.
        priceText.RichText = true;
        priceText.RectTransform.Stretch(100, 16, 0, 0);
        widget.PriceText = priceText;

        var play = MetaLook.WideButton("PlayButton", card.RectTransform, "Play", MetaLook.Amber, MetaLook.DarkText, 60);
        play.RectTransform.SetPlacement(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 44), new Vector2(400, 140));
        widget.PlayButton = play;

        var adsRoot = MetaLook.WideButton("AdsButton", card.RectTransform, string.Empty, MetaLook.Teal, MetaLook.DarkText, 48);
        // The same anchors, offset and size as the play button, since OnKeysLeft shows one in
        // place of the other.
        adsRoot.RectTransform.SetPlacement(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 44), new Vector2(400, 140));
        var ads = adsRoot.SceneObject.AddComponent<UIAdsButton>();
        ads.Button = adsRoot;
        var available = UIFactory.Create("Available", adsRoot.RectTransform).Stretch();
        MetaLook.Label("Label", available, "+1 ticket (ad)", 46, MetaLook.DarkText).RectTransform.Stretch();
        var unavailable = UIFactory.Create("Unavailable", adsRoot.RectTransform).Stretch();
        MetaLook.Label("Label", unavailable, "No video yet", 44, MetaLook.DarkText, bold: false).RectTransform.Stretch();
        ads.AvailableState = available.SceneObject;
        ads.UnavailableState = unavailable.SceneObject;
        adsRoot.SceneObject.SetActive(false);
        widget.AdsButton = ads;

        var badge = UIFactory.CreateImage("Badge", card.RectTransform, MetaLook.Coral);
        badge.Shape = ImageShape.Ellipse;
        badge.RaycastTarget = false;
        badge.OutlineWidth = 5;
        badge.OutlineColor = Color.White;
        badge.RectTransform.Place(new Vector2(1, 1), new Vector2(-4, -4), new Vector2(56, 56));
        widget.BadgeNotification = badge.SceneObject;
        return root.SceneObject;
    }

    /// <summary>
    /// Creates the art tile, accent stripe and hint of one line and records all three in a group
    /// tagged with the line's type. An object added here but left out of special.Objects would stay
    /// visible on the cards of the other lines as well.
    /// </summary>
    private static void AddDecorations(DungeonLevelWidget widget, RectTransform card, LevelType type, Color accent, string art, string hint)
    {
        var special = new LevelSpecialObjects { LevelType = type };
        var tile = MetaLook.Card(type + "Art", card, Color.Lerp(MetaLook.Panel, accent, 0.35f), 40, shadow: true, shadowDepth: 8);
        tile.RaycastTarget = false;
        tile.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(310, -72));
        var sprite = UIFactory.CreateSprite("Art", tile.RectTransform, art);
        sprite.PreserveAspect = true;
        sprite.RaycastTarget = false;
        sprite.RectTransform.Stretch(24, 24, 24, 24);
        special.Objects.Add(tile.SceneObject);
        var stripe = UIFactory.CreateImage(type + "Stripe", card, accent, 8);
        stripe.RaycastTarget = false;
        stripe.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(380, -136), new Vector2(-760, 12));
        special.Objects.Add(stripe.SceneObject);
        var text = MetaLook.Label(type + "Hint", card, hint, 38, MetaLook.MutedText, Alignment.UpperLeft, bold: false);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.RaycastTarget = false;
        text.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(380, -170), new Vector2(-420, 120));
        special.Objects.Add(text.SceneObject);
        widget.LevelSpecialObjects.Add(special);
    }
}
