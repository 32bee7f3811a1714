/*
 * Shows the running offers as icons at the right edge of a menu and opens the offer window when
 * one is pressed. AddTo sets up the places and the controller, which listens to the shared Bundles
 * value from Start to OnDestroy. A change runs OnBundles: it picks one offer per place, keeps the
 * icons that still match, takes the others away and builds the missing ones from templates, so
 * RegisterTemplates has to run first. A timed icon counts itself down on the game clock and leaves
 * at zero; the controller drops its entry at the next change.
 */
using System.Globalization;
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Monetization;

/// <summary>An offer's icon in a menu place; a press opens the offer window on its page.</summary>
public class OfferButton : AbstractBaseViewUI
{
    private Action? _buttonAction;

    public Image? Icon { get; set; }

    public Button? Button { get; set; }

    /// <summary>The icon is placed and live.</summary>
    public bool IsButtonActive { get; set; }

    /// <summary>
    /// OnBundles compares this with the chosen row's store id to decide whether the icon can stay.
    /// </summary>
    public string StoreID { get; set; } = string.Empty;

    /// <summary>The icon left its place by itself (its countdown ended).</summary>
    public bool IsReturned { get; private set; }

    public void SetData(Action? action) => _buttonAction = action;

    public void SetAction(Action? action) => _buttonAction = action;

    public void SetIcon(string? sprite)
    {
        // A null sprite leaves the picture the template came with, which is the gem from
        // BuildButton.
        if (Icon != null && sprite != null)
        {
            Icon.Sprite = sprite;
        }
    }

    public void OnButtonPress() => _buttonAction?.Invoke();

    /// <summary>Takes the icon away (once).</summary>
    public virtual void OnReturnToPool()
    {
        // A countdown may have taken the icon away before OnBundles comes to it; the second call
        // must not destroy the object again.
        if (IsReturned)
        {
            return;
        }

        // Set whether the countdown or the controller takes the icon away.
        IsReturned = true;
        IsButtonActive = false;
        SceneObject.Destroy();
    }

    protected override void Awake()
    {
        base.Awake();
        Button?.OnClick.AddListener(OnButtonPress);
    }
}

/// <summary>An offer icon with the time left; at zero it takes itself away.</summary>
public sealed class OfferWithTimeButton : OfferButton
{
    /// <summary>
    /// End of the offer in UTC DateTime ticks, not in Unix seconds.
    /// </summary>
    private long _expiredTimeTicks;
    /// <summary>
    /// Held only while Tick is subscribed, so null also means there is no subscription to remove.
    /// </summary>
    private GameTimeService? _clock;

    public Text? TimerText { get; set; }

    public Text? PromotionText { get; set; }

    /// <summary>The badge that carries the promotion text.</summary>
    public SceneObject? PromotionRoot { get; set; }

    public void SetData(long expiredTimeTicks, Action? action)
    {
        SetData(action);
        _expiredTimeTicks = expiredTimeTicks;
        // A second call changes the end time and the action but does not subscribe again, which
        // would run Tick twice a second.
        if (_clock == null)
        {
            _clock = ServiceLocator.Get<GameTimeService>();
            if (_clock != null)
            {
                _clock.OnRealTimeSecond += Tick;
            }
        }

        // Fills in the timer without waiting for the next second. It comes after the subscription
        // so that an offer that has already ended is taken away and unsubscribed in the same call.
        Tick();
    }

    public void SetPromotionText(string? text)
    {
        if (PromotionText == null)
        {
            return;
        }

        // The number is only checked, and the text is shown as it came: "30" gives "30%" and "-20"
        // gives "-20%".
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            (PromotionRoot ?? PromotionText.SceneObject).SetActive(true);
            PromotionText.Value = text + "%";
            return;
        }

        (PromotionRoot ?? PromotionText.SceneObject).SetActive(false);
        // Null or empty means no promotion and just hides the badge; a text such as "SALE" hides
        // it too but is logged.
        if (!string.IsNullOrEmpty(text))
        {
            Log.Error("Cannot handle non-numeric promotions in OfferWithTimeButton");
        }
    }

    /// <summary>An offer without a close time: no countdown and no promotion on its icon.</summary>
    public void ShowUntimed()
    {
        // Hides the plate the text lies on, or an empty dark plate would stay under the icon.
        TimerText?.Transform.Parent?.SceneObject.SetActive(false);
        (PromotionRoot ?? PromotionText?.SceneObject)?.SetActive(false);
    }

    public override void OnReturnToPool()
    {
        // Leaves the clock before the object is destroyed, or the clock would go on calling Tick
        // on a dead icon.
        if (_clock != null)
        {
            _clock.OnRealTimeSecond -= Tick;
            _clock = null;
        }

        base.OnReturnToPool();
    }

    protected override void OnDestroy()
    {
        // Covers an icon destroyed in another way, such as along with its menu. After
        // OnReturnToPool the clock is already null and this does nothing.
        if (_clock != null)
        {
            _clock.OnRealTimeSecond -= Tick;
            _clock = null;
        }

        base.OnDestroy();
    }

    private void Tick()
    {
        // Worked out afresh from the UTC clock at each tick, so a late tick causes no drift. With
        // an end at 12:00:00, 11:59:59 still shows a time and 12:00:00 takes the icon away.
        var left = new DateTime(_expiredTimeTicks, DateTimeKind.Utc) - OfferClock.UtcNow;
        if (left <= TimeSpan.Zero)
        {
            OnReturnToPool();
            return;
        }

        if (TimerText != null)
        {
            TimerText.Value = TimeSpanUtils.TimeSpanToHhMmLocalized(left);
        }
    }
}

/// <summary>A menu place for one offer icon.</summary>
public sealed class OfferButtonPlace : Component
{
    /// <summary>
    /// Matched exactly, case included, with a row's HUDIconPlace.
    /// </summary>
    public string PlaceId { get; set; } = "UnderShop2";

    public SceneObject? PlaceRoot { get; set; }

    public RectTransform? RootTransform { get; set; }

    /// <summary>
    /// Does not remove an icon that is already here; OnBundles empties the place first.
    /// </summary>
    public void AddOffer(OfferButton button)
    {
        var rect = RectTransform.Of(button.SceneObject);
        rect.SetParent(RootTransform, false);
        rect.Stretch();
        rect.LocalScale = Vector3.One;
        PlaceRoot?.SetActive(true);
    }

    public void Clear() => PlaceRoot?.SetActive(false);
}

/// <summary>
/// Puts the visible offers' icons into the menu's places: one per place (the lower row priority wins), a countdown
/// icon for timed offers, an introduction for new icons, and the offer window on a press.
/// </summary>
public sealed class OfferButtonsController : Component
{
    public const string ButtonRoot = "Prefabs/UI/Bundles/";

    /// <summary>
    /// The icon put into each filled place. One whose countdown ended stays listed until the next
    /// OnBundles run removes it.
    /// </summary>
    private readonly Dictionary<OfferButtonPlace, OfferButton> _bundleButtons = new();

    /// <summary>
    /// New icons are introduced only while this popup shows; with null they simply appear in their
    /// places.
    /// </summary>
    public AbstractPopupBase? Window { get; set; }

    public List<OfferButtonPlace> OfferButtonPlaces { get; } = new();

    public IReadOnlyDictionary<OfferButtonPlace, OfferButton> BundleButtons => _bundleButtons;

    /// <summary>The width of a menu place (its icon's timer reaches a few pixels beyond it).</summary>
    public const float PlaceWidth = 160f;

    /// <summary>The gap between the menu places and the right edge of the screen.</summary>
    public const float EdgeMargin = 16f;

    /// <summary>Adds the two menu places ("HudUpper", "HudLower") and their controller to a menu panel.</summary>
    public static OfferButtonsController AddTo(RectTransform panel, AbstractPopupBase window)
    {
        var controller = panel.SceneObject.AddComponent<OfferButtonsController>();
        controller.Window = window;
        // Beside the big start button, above the bar.
        // At the right edge, one beside the big start button and one above it (the chest button holds the left).
        // A place's pivot is its centre: an icon at local zero sits in it.
        controller.OfferButtonPlaces.Add(Place(panel, "HudLower", new Vector2(1, 0), new Vector2(-EdgeMargin - PlaceWidth / 2, MetaLook.BarHeight + 34 + 100)));
        // Higher by 200, the height of a place, so the two stack without a gap: the lower one
        // spans 34 to 234 above the bar, this one 234 to 434.
        controller.OfferButtonPlaces.Add(Place(panel, "HudUpper", new Vector2(1, 0), new Vector2(-EdgeMargin - PlaceWidth / 2, MetaLook.BarHeight + 34 + 100 + 200)));
        return controller;
    }

    public static void RegisterTemplates(TemplateRegistry templates)
    {
        templates.Register(ButtonRoot + "OfferButton_Starter", () => BuildButton("OfferButton_Starter", UiPalette.Amber));
        templates.Register(ButtonRoot + "OfferButton_Default", () => BuildButton("OfferButton_Default", UiPalette.Sky));
    }

    protected override void Start()
    {
        base.Start();
        MonetizationViewVars.Current.Bundles.AddListener(OnBundles, true);
    }

    protected override void OnDestroy()
    {
        MonetizationViewVars.Current.Bundles.RemoveListener(OnBundles);
        base.OnDestroy();
    }

    private void OnBundles(Dictionary<IapEconomyData, ActiveIapModel>? bundles)
    {
        // Null leaves the icons as they are, whereas an empty set takes them all away.
        if (bundles == null)
        {
            return;
        }

        var chosen = new Dictionary<string, (IapEconomyData Row, ActiveIapModel Offer)>(StringComparer.Ordinal);
        foreach (var (row, offer) in bundles)
        {
            // An offer with no menu place gets no icon, though it can still appear on a group page
            // opened by Press.
            if (string.IsNullOrWhiteSpace(row.HUDIconPlace))
            {
                continue;
            }

            // With priorities 5, 2 and 2 for one place, the first 2 replaces the 5 and stays,
            // since an equal priority does not win.
            if (!chosen.TryGetValue(row.HUDIconPlace, out var held) || row.Priority < held.Row.Priority)
            {
                chosen[row.HUDIconPlace] = (row, offer);
            }
        }

        // Walks a copy, as entries are removed on the way. This pass must come before new icons
        // are built, so that a place is empty when AddOffer fills it.
        foreach (var (place, icon) in _bundleButtons.ToList())
        {
            if (!icon.IsReturned && icon.IsButtonActive && chosen.TryGetValue(place.PlaceId, out var pair) && pair.Row.StoreId == icon.StoreID)
            {
                // The right icon is already there; striking its place from the choice stops the
                // loop below from building a second one.
                chosen.Remove(place.PlaceId);
                continue;
            }

            icon.OnReturnToPool();
            place.Clear();
            _bundleButtons.Remove(place);
        }

        foreach (var (placeId, (row, offer)) in chosen)
        {
            var path = SettingsScriptableObject<BundleSettings>.Asset?.GetBundleButton(row.StoreId);
            // With no path or no such template the offer is skipped and its place stays hidden.
            if (string.IsNullOrEmpty(path) || !Runtime.Templates.Exists(path))
            {
                continue;
            }

            var icon = Runtime.Templates.Instantiate(path, Transform)?.GetComponent<OfferButton>();
            if (icon == null)
            {
                continue;
            }

            icon.StoreID = row.StoreId ?? string.Empty;
            icon.SceneObject.Name = "OfferIcon_" + row.StoreId;
            var place = OfferButtonPlaces.Find(p => p.PlaceId == row.HUDIconPlace);
            if (place == null)
            {
                // A row can name a place this menu does not have; the icon just built is then
                // destroyed again.
                icon.OnReturnToPool();
                continue;
            }

            icon.SetIcon(SettingsScriptableObject<IconsSettings>.Asset?.GetShopIcon(row.StoreId));
            var r = row;
            var o = offer;
            // A countdown needs both a close time on the row and an icon that can show it. A start
            // at Unix 1000 with 3600 seconds ends at 4600, handed over as ticks.
            if (OfferConditions.CloseSeconds(row) is { } seconds && icon is OfferWithTimeButton timed)
            {
                timed.SetData(OfferClock.FromUnix(offer.StartUnixTime + seconds).Ticks, () => Press(r, o));
                timed.SetPromotionText(row.PromotionText);
            }
            else
            {
                icon.SetAction(() => Press(r, o));
                (icon as OfferWithTimeButton)?.ShowUntimed();
            }

            // Must be set before the introduction is asked for: OfferShowButtonPopup closes at
            // once on an icon that is not active.
            icon.IsButtonActive = true;
            place.AddOffer(icon);
            _bundleButtons[place] = icon;
            if (!offer.IsPresented && row.IconPresentationShown && Window != null && Window.IsShowed)
            {
                // Hidden until the popup shows it in mid-screen and moves it to local zero, which
                // is why the icon is put into its place first.
                icon.SceneObject.SetActive(false);
                ViewEventBus.Publish(new EventShowOfferButtonAnimationPopup(icon));
            }
        }
    }

    /// <summary>
    /// Builds one page for the pressed offer and hands it to the window. The page's key matters:
    /// the window passes it to CreateBundleContainer to get the view.
    /// </summary>
    private static void Press(IapEconomyData row, ActiveIapModel offer)
    {
        var page = new Dictionary<string, List<(IapEconomyData Row, ActiveIapModel Offer)>>(StringComparer.Ordinal);
        var group = OfferConditions.FirstOpen(row, OpenСonditionType.BundleGroupViewId);
        if (group != null)
        {
            var list = new List<(IapEconomyData, ActiveIapModel)>();
            // Reads the offers visible at the time of the press, so the page holds the group as it
            // is now and not as it was when the icon was built.
            foreach (var (r, o) in MonetizationViewVars.Current.Bundles.Value ?? new Dictionary<IapEconomyData, ActiveIapModel>())
            {
                if (OfferConditions.FirstOpen(r, OpenСonditionType.BundleGroupViewId)?.СonditionParam == group.СonditionParam)
                {
                    list.Add((r, o));
                }
            }

            page[group.СonditionParam ?? string.Empty] = list;
        }
        else
        {
            page[offer.StoreId ?? string.Empty] = new List<(IapEconomyData, ActiveIapModel)> { (row, offer) };
        }

        var popups = PopupManager.Instance;
        if (popups != null && popups.IsPopupShowed(PopupType.NewBundlesWindow))
        {
            // An open window takes the page into its queue, where it waits while another page is
            // shown.
            popups.GetPopupByType<NewBundlesWindow>(PopupType.NewBundlesWindow)?.Refresh(page);
            return;
        }

        ServiceLocator.Get<PopupQueueService>()?.RequestPopupShow(PopupType.NewBundlesWindow, new NewBundleArgs(page), null, PopupQueuePriority.IapOffer, true);
    }

    private static OfferButtonPlace Place(RectTransform panel, string id, Vector2 anchor, Vector2 position)
    {
        var root = UIFactory.Create("OfferPlace_" + id, panel);
        // The pivot is the centre, so the x of -16 - 80 = -96 puts the place's right side 16 from
        // the screen edge.
        root.SetPlacement(anchor, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(PlaceWidth, 200));
        var place = root.SceneObject.AddComponent<OfferButtonPlace>();
        place.PlaceId = id;
        place.PlaceRoot = root.SceneObject;
        place.RootTransform = root;
        root.SceneObject.SetActive(false);
        return place;
    }

    private static SceneObject BuildButton(string name, Color accent)
    {
        var root = UIFactory.Create(name);
        root.SceneObject.Layer = UiLayers.UI;
        root.SizeDelta = new Vector2(160, 200);
        var disc = MetaLook.Card("Disc", root, Color.Lerp(MetaLook.Panel, accent, 0.3f), 0, shadow: true, shadowDepth: 10);
        disc.Shape = ImageShape.Ellipse;
        disc.OutlineColor = accent;
        disc.OutlineWidth = 6;
        disc.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(148, 148));
        var button = root.SceneObject.AddComponent<OfferWithTimeButton>();
        // Presses are taken by the disc; the picture, timer and badge have RaycastTarget off so
        // that they do not block it.
        var press = disc.SceneObject.AddComponent<Button>();
        press.TargetGraphic = disc;
        button.Button = press;
        button.Icon = UIFactory.CreateSprite("Icon", disc.RectTransform, UiSprites.Gem);
        button.Icon.PreserveAspect = true;
        button.Icon.RaycastTarget = false;
        button.Icon.RectTransform.Stretch(20, 20, 20, 20);
        var timer = UIFactory.CreateImage("Timer", root, Color.Hex("#101933"), 24);
        timer.RaycastTarget = false;
        timer.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(168, 50));
        button.TimerText = MetaLook.Label("TimerText", timer.RectTransform, string.Empty, 28, MetaLook.Text);
        button.TimerText.RectTransform.Stretch();
        var badge = UIFactory.CreateImage("Promotion", root, MetaLook.Coral, 20);
        badge.RaycastTarget = false;
        badge.RectTransform.SetPlacement(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(6, 6), new Vector2(96, 46));
        button.PromotionText = MetaLook.Label("Text", badge.RectTransform, string.Empty, 28, MetaLook.Text);
        button.PromotionText.RectTransform.Stretch();
        button.PromotionRoot = badge.SceneObject;
        return root.SceneObject;
    }
}
