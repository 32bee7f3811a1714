/*
 * Builds the bar and the coin and gem counters, and keeps them in step with the popup's showing
 * and hiding. Build makes one MetaMenuButtonView for each entry of Order, and the button list
 * keeps that order. A tap goes out on the ViewEventBus and leaves the bar as it is; the big button
 * changes when ActivateButton is called. OnShow and OnHide are a pair: one switches the counters
 * on and listens to the tutorial flag, the other undoes both.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Retention;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The meta bottom bar: five buttons, one per meta screen, the current one big. A tap asks for that screen; the
/// meta sub-stages decide. A blocker covers the bar while a tutorial runs. It neither locks the input nor closes
/// on the back key.
/// </summary>
public sealed class MetaHud : AbstractPopupBase, IFeatureUnlockPopup
{
    public const string TemplatePath = "Popups/MetaHud";

    /// <summary>The bar's buttons from left to right.</summary>
    public static readonly MetaHudScreenType[] Order =
    {
        MetaHudScreenType.Shop,
        MetaHudScreenType.HeroCollection,
        MetaHudScreenType.Campaign,
        MetaHudScreenType.Dungeon,
        MetaHudScreenType.Talents,
    };

    private readonly List<MetaMenuButtonView> _buttons = new();
    private readonly List<Meta.CurrencyWidget> _wallet = new();
    private readonly bool[] _lockedButtonStates = new bool[5];
    private RectTransform? _layoutGroup;
    private SceneObject? _tutorialBlocker;
    private ContentUnlockContainer? _contentUnlockContainer;

    public override PopupType Type => PopupType.MetaHud;

    public override bool IsLockInput => false;

    public override bool IsBackButtonAvailable => false;

    public ContentUnlockContainer? ContentUnlockContainer => _contentUnlockContainer;

    public IReadOnlyList<MetaMenuButtonView> Buttons => _buttons;

    public SceneObject? TutorialBlocker => _tutorialBlocker;

    /// <summary>The counters of the player's coins and gems at the top of every meta screen.</summary>
    public IReadOnlyList<Meta.CurrencyWidget> Wallet => _wallet;

    public static SceneObject Build()
    {
        var hud = MetaLook.CreatePopup<MetaHud>("MetaHud", out var panel);
        // Must exist before the button loop, because each button with a lockable feature adds its
        // locked and unlocked states to this container while it is built.
        hud._contentUnlockContainer = panel.SceneObject.AddComponent<ContentUnlockContainer>();

        var bar = UIFactory.Create("Bar", panel);
        bar.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, MetaLook.BarHeight));
        var back = MetaLook.Card("Back", bar, MetaLook.Panel, 56, shadow: false);
        back.OutlineColor = MetaLook.PanelEdge;
        back.OutlineWidth = 4;
        back.RectTransform.Stretch(-8, -8, -70, 0);
        var lift = back.SceneObject.AddComponent<Shadow>();
        lift.Offset = new Vector2(0, 10);
        lift.Softness = 36;
        lift.EffectColor = new Color(0, 0, 0, 0.45f);

        var buttons = UIFactory.Create("Buttons", bar);
        buttons.Stretch(12, 12, 14, 0);
        var layout = buttons.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // With control and expansion off, the group only places the buttons, and each keeps the
        // size that SetButtonSmall gave it. Four small buttons, a big one and four gaps take 4 ×
        // 180 + 300 + 4 × 6 = 1044, which fits the 1056 left between the insets at a width of
        // 1080.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = Alignment.LowerCenter;
        layout.Spacing = 6;
        hud._layoutGroup = buttons;
        foreach (var screen in Order)
        {
            var button = MetaMenuButtonView.Build(buttons, screen, hud._contentUnlockContainer);
            hud._buttons.Add(button);
            // These are the names MetaMenuButtonView.Build gives its objects. If one is renamed
            // there, the pattern no longer matches and the button gets no badge, without an error.
            if (button.Transform.Find("Content")?.Find("Small")?.Find("Disc") is { } disc)
            {
                // The cast pairs the two enums by number, so a screen and its badge type must keep
                // the same numeric value.
                RetentionLook.Badge(RectTransform.Of(disc.SceneObject), (BadgeNotificationType)(int)screen, 40);
            }
        }

        // The wallet: coins at the top left, gems at the top right, above every meta screen's header.
        var wallet = UIFactory.Create("Wallet", panel);
        wallet.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, MetaLook.TopBarHeight));
        foreach (var (type, side) in new[] { (CurrencyType.Soft, 0f), (CurrencyType.Hard, 1f) })
        {
            var counter = Meta.CurrencyWidget.Build(wallet, type);
            var corner = new Vector2(side, 1);
            // Anchor and pivot are the same corner, so the offset has to point inwards: side 0
            // gives corner (0, 1) and +48, side 1 gives (1, 1) and -48.
            RectTransform.Of(counter.SceneObject).SetPlacement(corner, corner, corner, new Vector2(side == 0 ? 48 : -48, -22), Meta.CurrencyWidget.PillSize);
            hud._wallet.Add(counter);
        }

        // Created after the buttons in the same parent, so it lies over them. The wallet is
        // outside the bar and stays uncovered.
        var blocker = UIFactory.CreateImage("TutorialBlocker", bar, new Color(0, 0, 0, 0.35f));
        blocker.RectTransform.Stretch(0, 0, 0, -40);
        blocker.SceneObject.SetActive(false);
        hud._tutorialBlocker = blocker.SceneObject;
        return hud.SceneObject;
    }

    /// <summary>Makes the button of <paramref name="screenType"/> big and the others small, and lays the bar out at once.</summary>
    public void ActivateButton(MetaHudScreenType screenType)
    {
        foreach (var button in _buttons)
        {
            // The form is set on every button and not just on the two that change, so the result
            // does not depend on which one was big before.
            button.SetButtonSmall(button.ScreenType != screenType);
        }

        RebuildLayout();
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        // All buttons go small first, because SetButtonSmall plays its hop only on a change from
        // small to big.
        foreach (var button in _buttons)
        {
            button.SetButtonSmall(true);
        }

        for (int i = 0; i < _buttons.Count; i++)
        {
            var button = _buttons[i];
            // A button beyond the end of the array counts as unlocked.
            button.IsLocked = i < _lockedButtonStates.Length && _lockedButtonStates[i];
            button.OnClick += OnButtonClick;
            // Index 2 is the campaign in Order, the same button that OnShow picks by its type; a
            // change of Order must keep the two in agreement.
            if (i == 2)
            {
                button.SetButtonSmall(false);
            }
        }

        RebuildLayout();
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        var tutorial = Get.TutorialVars.IsTutorialActive;
        // Removing first keeps a second OnShow without an OnHide between them from registering the
        // listener twice.
        tutorial.RemoveListener(OnTutorialActive);
        tutorial.AddListener(OnTutorialActive, true);
        foreach (var button in _buttons)
        {
            // Each showing starts again with the campaign big; for another screen ActivateButton
            // has to be called afterwards.
            button.SetButtonSmall(button.ScreenType != MetaHudScreenType.Campaign);
        }

        foreach (var counter in _wallet)
        {
            counter.SwitchOn();
        }
    }

    protected override void OnHide()
    {
        base.OnHide();
        foreach (var counter in _wallet)
        {
            counter.SwitchOff();
        }

        Get.TutorialVars.IsTutorialActive.RemoveListener(OnTutorialActive);
    }

    private void OnTutorialActive(bool isTutor) => _tutorialBlocker?.SetActiveSafe(isTutor);

    private static void OnButtonClick(MetaMenuButtonView button) =>
        ViewEventBus.Publish(new EventRequestChangeHudScreen(button.ScreenType));

    /// <summary>
    /// Switching forms changes the buttons' widths, so their positions are stale until the group is
    /// laid out again.
    /// </summary>
    private void RebuildLayout()
    {
        if (_layoutGroup != null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(_layoutGroup);
        }
    }
}
