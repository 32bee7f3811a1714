/*
 * Builds the campaign screen's row of three retention buttons and holds the components that show
 * or hide them. Build makes the row and calls Add once per feature. Add creates an unlocked and a
 * locked look in one holder, attaches the feature's component through a callback and hands both
 * looks to the ContentUnlockContainer. Visibility has two layers: the unlock state sets the outer
 * "Unlocked" object, while the component switches the "Root" inside it, so a button is seen only
 * when both are on. Each component finds its service in Awake, listens to its variables and
 * removes the listeners when it goes away.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>Shows its root while daily quests are active.</summary>
public sealed class DailyQuestsHudButton : Component
{
    public SceneObject? Root { get; set; }

    /// <summary>
    /// Stays null when the service is missing; the listener calls are then skipped and the feature
    /// counts as inactive.
    /// </summary>
    private EventVariable<bool>? _active;

    protected override void Awake()
    {
        _active = ServiceLocator.Get<DailyQuestsService>()?.IsFeatureActive;
        _active?.AddListener(OnActive, true);
        if (_active == null)
        {
            OnActive(false);
        }
    }

    protected override void OnDestroy() => _active?.RemoveListener(OnActive);

    private void OnActive(bool active) => Root?.SetActiveSafe(active);
}

/// <summary>Shows its root while daily rewards are active and some day is not yet claimed.</summary>
public sealed class DailyRewardHudButton : Component
{
    private DailyRewardsService? _service;

    public SceneObject? Root { get; set; }

    protected override void Awake()
    {
        _service = ServiceLocator.Get<DailyRewardsService>();
        // This listener lasts from Awake to OnDestroy, while the one for claimed rewards follows
        // OnEnable and OnDisable. Each pair must stay matched, or a handler is left on a variable
        // that outlives the button.
        _service?.IsFeatureActive.AddListener(OnChanged, true);
        if (_service == null)
        {
            Root?.SetActiveSafe(false);
        }
    }

    protected override void OnEnable() => _service?.IsAllRewardsClaimed.AddListener(OnChanged, true);

    protected override void OnDisable() => _service?.IsAllRewardsClaimed.RemoveListener(OnChanged);

    protected override void OnDestroy() => _service?.IsFeatureActive.RemoveListener(OnChanged);

    /// <summary>
    /// Two variables with opposite meanings share this handler, so the passed value is ignored and
    /// both are read again. With the feature active and all rewards claimed the result is true
    /// &amp;&amp; !true, so the root hides; with one day left it shows.
    /// </summary>
    private void OnChanged(bool _) =>
        Root?.SetActiveSafe(_service != null && _service.IsFeatureActive.Value && !_service.IsAllRewardsClaimed.Value);
}

/// <summary>Shows its root while passive income is active, and a no-connection mark while trusted time is unknown.</summary>
public sealed class PassiveIncomeButton : Component
{
    private PassiveIncomeOrigin? _origin;

    public SceneObject? Root { get; set; }

    public SceneObject? NoInternetObject { get; set; }

    protected override void Awake()
    {
        _origin = ServiceLocator.Get<PassiveIncomeService>()?.Origin;
        // Without an origin there is nothing to listen to, so the button is treated as inactive.
        // OnDestroy copes with this through its null checks.
        if (_origin == null)
        {
            Root?.SetActiveSafe(false);
            return;
        }

        _origin.IsActive.AddListener(OnActive, true);
        _origin.IsInternetAvailable.AddListener(OnInternet, true);
    }

    protected override void OnDestroy()
    {
        _origin?.IsActive.RemoveListener(OnActive);
        _origin?.IsInternetAvailable.RemoveListener(OnInternet);
    }

    private void OnActive(bool active) => Root?.SetActiveSafe(active);

    /// <summary>
    /// The value is inverted because the object marks the missing connection: available = false
    /// shows it.
    /// </summary>
    private void OnInternet(bool available) => NoInternetObject?.SetActiveSafe(!available);
}

/// <summary>
/// The campaign screen's column of retention buttons (daily rewards, daily quests, passive income): each has its
/// unlocked look (the button with its badge, where the introduction's icon lands) and its locked look.
/// </summary>
public static class RetentionHudButtons
{
    /// <summary>The room one button takes in the row.</summary>
    public const float Slot = 230;

    /// <summary>How far the row reaches below the screen's top.</summary>
    public const float Bottom = 440 + MetaLook.TopBarHeight - 48;

    /// <summary>
    /// The column is three slots wide, 3 * 230 = 690, so a fourth button needs a wider column as
    /// well as another Add call.
    /// </summary>
    public static void Build(RectTransform parent, ContentUnlockContainer container)
    {
        var column = UIFactory.Create("RetentionButtons", parent);
        column.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -180 - MetaLook.TopBarHeight), new Vector2(3 * Slot, 200));
        // The callback puts the component on the holder and gives it the inner root to switch.
        // Hiding the root therefore leaves the component itself enabled and still listening.
        Add(column, container, 0, FeatureContentType.DailyRewards, "feature_daily_rewards", "Gifts", PopupType.DailyRewardsPopup, BadgeNotificationType.DailyRewards,
            (holder, root) => holder.AddComponent<DailyRewardHudButton>().Root = root);
        Add(column, container, 1, FeatureContentType.DailyQuests, "feature_daily_quests", "Quests", PopupType.DailyQuestsPopup, BadgeNotificationType.DailyQuests,
            (holder, root) => holder.AddComponent<DailyQuestsHudButton>().Root = root);
        Add(column, container, 2, FeatureContentType.PassiveIncome, "feature_passive_income", "Income", PopupType.PassiveIncomePopup, BadgeNotificationType.PassiveIncome,
            (holder, root) =>
            {
                var button = holder.AddComponent<PassiveIncomeButton>();
                button.Root = root;
                var offline = UIFactory.CreateImage("NoInternet", RectTransform.Of(root), MetaLook.GreyTint);
                offline.Shape = ImageShape.Ellipse;
                // The mark overlaps the card's top-left corner, so it must not catch taps meant
                // for the button below.
                offline.RaycastTarget = false;
                offline.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(20, -20), new Vector2(36, 36));
                // Starts hidden and is shown only when OnInternet receives false. As a child of
                // the root it also disappears with the button.
                offline.SceneObject.SetActive(false);
                button.NoInternetObject = offline.SceneObject;
            });
    }

    private static void Add(RectTransform column, ContentUnlockContainer container, int slot, FeatureContentType type, string sprite, string label,
        PopupType popup, BadgeNotificationType badge, Action<SceneObject, SceneObject> attach)
    {
        var holder = UIFactory.Create(type + "Hud", column);
        // Centres the holder in its slot: slots 0, 1 and 2 give x = 115, 345 and 575. At 170 wide,
        // neighbours are 60 units apart.
        holder.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 1), new Vector2((slot + 0.5f) * Slot, 0), new Vector2(170, 200));
        var unlocked = UIFactory.Create("Unlocked", holder);
        unlocked.Stretch();
        // Kept separate from "Unlocked" so that the unlock state and the feature's own state never
        // overwrite each other's active flag.
        var root = UIFactory.Create("Root", unlocked);
        root.Stretch();
        var button = MetaLook.Card(type + "Button", root, MetaLook.Panel, 40, shadow: true, shadowDepth: 8);
        button.OutlineColor = MetaLook.PanelEdge;
        button.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(150, 150));
        var press = button.SceneObject.AddComponent<Button>();
        press.TargetGraphic = button;
        button.SceneObject.AddComponent<UIShowPopupButtonRequester>().PopupTypeForOpenRequest = popup;
        var glyph = UIFactory.CreateSprite("Glyph", button.RectTransform, sprite);
        // The glyph covers most of the card, so it lets taps through to the card, which is the
        // button's target graphic.
        glyph.RaycastTarget = false;
        glyph.PreserveAspect = true;
        glyph.RectTransform.Stretch(14, 14, 14, 14);
        RetentionLook.Badge(button.RectTransform, badge);
        MetaLook.Label("Label", root, label, 34, MetaLook.Text, shadow: true)
            .RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(180, 48));
        // Called once the root's content exists, so a callback can add children that are drawn
        // with it, as passive income does.
        attach(holder.SceneObject, root.SceneObject);

        // A sibling of "Unlocked" with the same size and place, so switching between the two does
        // not move the icon.
        var locked = MetaLook.Card(type + "Locked", holder, MetaLook.Row, 40, shadow: false);
        locked.RectTransform.SetPlacement(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(150, 150));
        var lockedGlyph = UIFactory.CreateSprite("Glyph", locked.RectTransform, sprite, MetaLook.GreyTint.WithAlpha(0.5f));
        lockedGlyph.RaycastTarget = false;
        lockedGlyph.PreserveAspect = true;
        lockedGlyph.RectTransform.Stretch(14, 14, 14, 14);
        locked.SceneObject.AddComponent<LockedFeatureButton>().ContentType = type;

        // A feature with no entry counts as locked, the same as one stored as false. The state is
        // read once, here.
        bool open = MetaViewVars.Current.ActiveFeatures.TryGetValue(type, out bool on) && on;
        unlocked.SceneObject.SetActive(open);
        locked.SceneObject.SetActive(!open);
        container.Pairs.Add(new HudContentObjectPair { Type = type, UnlockedState = unlocked.SceneObject, LockedState = locked.SceneObject });
        // The target is the 150 by 150 card, not the holder, so its rectangle leaves out the
        // label.
        container.AnimationTargets.Add(new HudContentTransformPair { Type = type, RectTransform = button.RectTransform });
    }
}
