/*
 * Builds the skills' scene objects in code and files each builder under a path in the template
 * registry. The builders hand their child images, texts and buttons to the view component's
 * properties, which is how the views later find what they drive. Two sprites are drawn and
 * registered by name, and the templates refer to them by that name. The magnet button takes
 * another way: CreateMagnetWidget makes it directly under a given parent. Two small components at
 * the end move the swipe hint's hand and hide the magnet's tap message, both on unscaled time.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Battle;

/// <summary>
/// The skills' templates, built in code: the swipe's aiming dots, the magnet and its rings, the swipe hint, and
/// the HUD's ultimate skill widget and magnet button.
/// </summary>
public static class SkillTemplates
{
    /// <summary>
    /// Serves both as the registration key and as the default path of UltimateSkillsPanel, so the
    /// panel's pool asks for the template registered here.
    /// </summary>
    public const string UltimateSkillWidgetPath = "Prefabs/UI/UltimateSkillWidget";
    /// <summary>
    /// Width and height of the built widget. UltimateSkillsPanel also uses it as the upper limit
    /// when it shrinks a row to fit.
    /// </summary>
    public const float UltimateWidgetSize = 180f;
    public const string MagnetSprite = "skill_magnet";
    public const string HandSprite = "fx_hand";

    /// <summary>
    /// Must be at least 2, because the fade in BuildSwipe divides by DotCount - 1.
    /// </summary>
    private const int DotCount = 6;

    /// <summary>
    /// The builders are passed as methods and not called here, so registering creates no scene
    /// objects.
    /// </summary>
    public static void Register(TemplateRegistry templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        RegisterSprites();
        templates.Register(BattlePaths.BallSwipe, BuildSwipe);
        templates.Register(BattlePaths.Magnet, BuildMagnet);
        templates.Register(BattlePaths.DonutEffect, BuildDonut);
        templates.Register(BattlePaths.BallSwipeTutorAnim, BuildSwipeHint);
        templates.Register(UltimateSkillWidgetPath, BuildUltimateWidget);
        templates.Register(UltimateSkillInfoPopup.TemplatePath, UltimateSkillInfoPopup.Build);
    }

    /// <summary>The magnet button of the HUD under <paramref name="parent"/>.</summary>
    public static MagnetHudWidget CreateMagnetWidget(Transform parent)
    {
        // No size or position is set on the button here, so placing it is up to the caller.
        var bg = UIFactory.CreateImage("MagnetWidget", parent, Color.Hex("#3A4668"));
        bg.Shape = ImageShape.Ellipse;
        var widget = bg.SceneObject.AddComponent<MagnetHudWidget>();
        var shadow = bg.SceneObject.AddComponent<Shadow>();
        shadow.Offset = new Vector2(0f, -8f);
        var icon = UIFactory.CreateSprite("Icon", bg.RectTransform, MagnetSprite);
        icon.RectTransform.Stretch(26, 26, 26, 26);
        // The icon and the overlay lie over the background, which is the button's target graphic,
        // so they are taken out of raycasts to let taps reach it.
        icon.RaycastTarget = false;
        var overlay = UIFactory.CreateImage("CooldownOverlay", bg.RectTransform, Color.Black.WithAlpha(0.55f));
        overlay.Shape = ImageShape.Ellipse;
        // A radial fill lets MagnetHudWidget.OnTimer uncover the icon by lowering FillAmount from
        // 1 to 0.
        overlay.Type = ImageType.Filled;
        overlay.FillMethod = FillMethod.Radial360;
        overlay.FillOrigin = FillOrigins.Radial360Top;
        overlay.RectTransform.Stretch();
        overlay.RaycastTarget = false;
        // The timer is a child of the overlay, so the seconds vanish together with it when
        // MagnetHudWidget.OnReady switches the overlay off.
        var timer = UIFactory.CreateText("Timer", overlay.RectTransform, string.Empty, 64f, Color.White, Alignment.MiddleCenter, bold: true);
        timer.RectTransform.Stretch();
        var feedback = UIFactory.CreateText("TapTheField", bg.RectTransform, "Tap the field!", 34f, UiPalette.Amber, Alignment.MiddleCenter, bold: true);
        feedback.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 40f), new Vector2(320f, 50f));
        var button = bg.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        widget.BgImage = bg;
        widget.FillImage = overlay;
        widget.CooldownOverlay = overlay.SceneObject;
        widget.TimerText = timer;
        widget.ClickButton = button;
        widget.ClickFeedback = feedback.SceneObject;
        // MagnetHudWidget.OnClick shows this text, and SelfHide switches it off again after 1.2
        // seconds, so nothing else has to time it.
        feedback.SceneObject.AddComponent<SelfHide>().After = 1.2f;
        feedback.SceneObject.SetActive(false);
        return widget;
    }

    private static void RegisterSprites()
    {
        SpriteLibrary.Register(MagnetSprite, p =>
        {
            var red = Color.Hex("#FF5A5F");
            // The arms stand at x = ±0.28, which is the ring's 0.38 less half its 0.2 width, so
            // arms and ring have to be changed together.
            p.Line(new Vector2(-0.28f, 0.3f), new Vector2(-0.28f, -0.05f), 0.2f, red);
            p.Line(new Vector2(0.28f, 0.3f), new Vector2(0.28f, -0.05f), 0.2f, red);
            p.Ring(new Vector2(0f, -0.05f), 0.38f, 0.2f, red);
            p.Polygon(new[] { new Vector2(-0.38f, 0.05f), new Vector2(0.38f, 0.05f), new Vector2(0.38f, 0.45f), new Vector2(-0.38f, 0.45f) }, Color.Clear);
            // The pale tips come after the red arms so that they cover the arms' upper ends.
            p.RoundedRect(new Vector2(-0.28f, 0.36f), new Vector2(0.2f, 0.14f), 0.03f, Color.Hex("#E6EAF2"));
            p.RoundedRect(new Vector2(0.28f, 0.36f), new Vector2(0.2f, 0.14f), 0.03f, Color.Hex("#E6EAF2"));
        });
        SpriteLibrary.Register(HandSprite, p =>
        {
            var skin = Color.Hex("#FFE0C2");
            p.RoundedRect(new Vector2(0f, -0.12f), new Vector2(0.46f, 0.5f), 0.16f, skin);
            p.RoundedRect(new Vector2(-0.06f, 0.22f), new Vector2(0.15f, 0.5f), 0.07f, skin);
            // The fingertip is drawn last to lie over the finger, whose top edge is at 0.22 + 0.5
            // / 2 = 0.47, just above the circle's centre at 0.44.
            p.Circle(new Vector2(-0.06f, 0.44f), 0.09f, Color.Hex("#FFB38A"));
        });
    }

    private static SceneObject BuildSwipe()
    {
        var root = new SceneObject("BallSwipe");
        var view = root.AddComponent<BallSwipeView>();
        // These replace the view's defaults of 5 and 20, while MaxDotsDistance keeps its 200. A
        // drag of 5 world units therefore gives 10 + 14 × 5 / 200 = 10.35.
        view.MinForce = 10f;
        view.MaxForce = 24f;
        for (int i = 0; i < DotCount; i++)
        {
            var dot = new SceneObject("Dot" + i, root.Transform).AddComponent<SpriteRenderer>();
            dot.Sprite = BattleSprites.Disc;
            // Dots grow along the drag, from 0.16 for the first to 0.16 + 0.05 × 5 = 0.41 for the
            // sixth.
            float size = 0.16f + 0.05f * i;
            dot.Size = new Vector2(size, size);
            dot.SortingOrder = BattleOrder.Effects + 6;
            view.Dots.Add(dot);
            // Alpha rises from 0.55 on the first dot to 1 on the last; the third (i = 2) gets 1 -
            // 0.45 × 0.6 = 0.73. BallSwipeView.SetHero pairs the two lists by index and multiplies
            // this into the weapon colour, so each dot needs its entry in the same order.
            view.AddColor.Add(Color.Lerp(Color.White, new Color(1f, 1f, 1f, 0.55f), 1f - (float)i / (DotCount - 1)));
        }

        return root;
    }

    private static SceneObject BuildMagnet()
    {
        var root = new SceneObject("Magnet");
        var view = root.AddComponent<MagnetView>();
        var glow = new SceneObject("Glow", root.Transform).AddComponent<SpriteRenderer>();
        glow.Sprite = BattleSprites.Disc;
        glow.Size = new Vector2(1.3f, 1.3f);
        glow.Color = Color.Hex("#7FE0FF").WithAlpha(0.3f);
        // The three layers use neighbouring orders around Effects: the range ring at -1, the glow
        // at 0 and the picture at +1.
        glow.SortingOrder = BattleOrder.Effects;
        var picture = new SceneObject("Picture", root.Transform).AddComponent<SpriteRenderer>();
        picture.Sprite = MagnetSprite;
        picture.Size = new Vector2(0.9f, 0.9f);
        picture.SortingOrder = BattleOrder.Effects + 1;
        var range = root.AddComponent<RingRenderer>();
        // Copied once while building, so the ring shows the pull range the view has at that
        // moment. Setting MagnetView.Radius on an instance later changes the pull but not this
        // ring.
        range.Radius = view.Radius;
        range.Width = 0.04f;
        range.Segments = 64;
        range.StartColor = range.EndColor = Color.Hex("#7FE0FF").WithAlpha(0.25f);
        range.SortingOrder = BattleOrder.Effects - 1;
        return root;
    }

    private static SceneObject BuildDonut()
    {
        var root = new SceneObject("DonutEffect");
        var effect = root.AddComponent<AnimatedDonutEffect>();
        var ring = root.AddComponent<RingRenderer>();
        ring.Width = 0.1f;
        ring.Segments = 64;
        ring.SortingOrder = BattleOrder.Effects;
        // The effect reads its ring through this property. Radius and colour are left unset here
        // because MagnetView.SpawnWave passes both radii, the duration and the gradient to
        // Animate.
        effect.Donut2D = ring;
        return root;
    }

    private static SceneObject BuildSwipeHint()
    {
        var root = new SceneObject("BallSwipeTutorAnim");
        root.AddComponent<GenericView>();
        var hand = new SceneObject("Hand", root.Transform);
        var picture = hand.AddComponent<SpriteRenderer>();
        picture.Sprite = HandSprite;
        picture.Size = new Vector2(1.2f, 1.2f);
        picture.SortingOrder = BattleOrder.Effects + 8;
        // The trail sits on the moving hand, not on the root, so it follows the swipe; its order
        // is one below the hand's.
        var trail = hand.AddComponent<TrailRenderer>();
        trail.Duration = 0.35f;
        trail.StartWidth = 0.35f;
        trail.SetColor(Color.White, 0.7f, 0f);
        trail.SortingOrder = BattleOrder.Effects + 7;
        var label = new SceneObject("Label", root.Transform);
        // The hand's height stays between -0.4 and 0.4, so at -2.2 the label keeps clear of its
        // path.
        label.Transform.LocalPosition = new Vector3(0f, -2.2f, 0f);
        var text = label.AddComponent<TextRenderer>();
        text.Text = "Drag to hurl a hero!";
        text.Size = 0.5f;
        text.Bold = true;
        text.ShadowOffset = 0.04f;
        text.SortingOrder = BattleOrder.Label + 5;
        var swing = root.AddComponent<SwipeHintMotion>();
        // SwipeHintMotion does nothing until it has a hand to move.
        swing.Hand = hand.Transform;
        return root;
    }

    private static SceneObject BuildUltimateWidget()
    {
        // The template has no parent of its own; UltimateSkillsPanel gives its pool the holder for
        // the spawned widgets.
        var root = UIFactory.CreateImage("UltimateSkillWidget", null, Color.Hex("#24325A"));
        root.Shape = ImageShape.Ellipse;
        root.OutlineWidth = 6f;
        root.OutlineColor = Color.Hex("#3D8BFF");
        root.RectTransform.SizeDelta = new Vector2(UltimateWidgetSize, UltimateWidgetSize);
        var shadow = root.SceneObject.AddComponent<Shadow>();
        shadow.Offset = new Vector2(0f, -8f);
        var widget = root.SceneObject.AddComponent<UltimateSkillActivationWidget>();
        var ready = UIFactory.CreateImage("Ready", root.RectTransform, Color.Hex("#FFC145"));
        ready.Shape = ImageShape.Ellipse;
        // Negative insets make the disc 8 units larger on every side, 196 across for a widget of
        // 180, so it shows as a rim around the button.
        ready.RectTransform.Stretch(-8, -8, -8, -8);
        ready.RaycastTarget = false;
        // Kept first among the siblings so that the icon, the cooldown fill and the badges stay in
        // front of it.
        ready.RectTransform.SetAsFirstSibling();
        var icon = UIFactory.CreateImage("Icon", root.RectTransform, Color.White);
        icon.PreserveAspect = true;
        icon.RectTransform.Stretch(28, 28, 28, 28);
        icon.RaycastTarget = false;
        var fill = UIFactory.CreateImage("CooldownFill", root.RectTransform, Color.Black.WithAlpha(0.6f));
        fill.Shape = ImageShape.Ellipse;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = FillOrigins.Radial360Top;
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        var badge = UIFactory.CreateImage("Uses", root.RectTransform, Color.Hex("#FF6F61"));
        badge.Shape = ImageShape.Ellipse;
        badge.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(66f, 66f));
        badge.RaycastTarget = false;
        var uses = UIFactory.CreateText("Count", badge.RectTransform, "0", 42f, Color.White, Alignment.MiddleCenter, bold: true);
        uses.RectTransform.Stretch();
        // OnUsesLeft shows this badge when no uses are left and hides it otherwise.
        var ad = UIFactory.CreateImage("AdIcon", root.RectTransform, Color.Hex("#38C6B4"), 14f);
        ad.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -6f), new Vector2(92f, 50f));
        ad.RaycastTarget = false;
        var adText = UIFactory.CreateText("Label", ad.RectTransform, "AD", 34f, Color.White, Alignment.MiddleCenter, bold: true);
        adText.RectTransform.Stretch();
        // Unlike the other children, this image stays a raycast target, because it carries a
        // button of its own apart from the one on the root.
        var info = UIFactory.CreateImage("InfoButton", root.RectTransform, Color.Hex("#1C2747"));
        info.Shape = ImageShape.Ellipse;
        info.OutlineWidth = 4f;
        info.OutlineColor = Color.Hex("#8C9CC6");
        info.RectTransform.Place(new Vector2(0f, 1f), new Vector2(4f, -4f), new Vector2(58f, 58f));
        var infoText = UIFactory.CreateText("Label", info.RectTransform, "i", 40f, Color.White, Alignment.MiddleCenter, bold: true);
        infoText.RectTransform.Stretch();
        var infoButton = info.SceneObject.AddComponent<Button>();
        infoButton.TargetGraphic = info;
        var button = root.SceneObject.AddComponent<Button>();
        button.TargetGraphic = root;
        // The widget skips any reference that is null, so a part forgotten here raises no error:
        // it just never updates or reacts. These have to be set before Init, which attaches the
        // button listeners.
        widget.InfoButton = infoButton;
        widget.IconImage = icon;
        widget.CooldownFillImage = fill;
        widget.UsesLeftText = uses;
        widget.AdIcon = ad.SceneObject;
        widget.ReadyToUseContent = ready.SceneObject;
        widget.ActivateButton = button;
        return root.SceneObject;
    }
}

/// <summary>Moves the swipe hint's hand from one side to the other and back, over and over (real time).</summary>
public sealed class SwipeHintMotion : Component
{
    public Transform? Hand { get; set; }

    /// <summary>
    /// Seconds for one full cycle. It must be above zero, because Update divides by it.
    /// </summary>
    public float Period { get; set; } = 1.6f;

    protected override void Update()
    {
        if (Hand == null)
        {
            return;
        }

        // The phase within the current cycle, from 0 up to but not including 1.
        float t = Time.UnscaledTime % Period / Period;
        // The hand travels during the first 60% of the cycle and rests at the end for the
        // remainder: 0.96 s and 0.64 s with the default period. It then jumps back to the start in
        // one frame.
        float x = t < 0.6f ? Eases.Evaluate(Ease.InOutQuad, t / 0.6f) : 1f;
        // Runs from (-1.6, -0.4) to (1.6, 0.4). At phase 0.3 the eased x is 0.5, which puts the
        // hand at (0, 0).
        Hand.LocalPosition = new Vector3(-1.6f + 3.2f * x, -0.4f + 0.8f * x, 0f);
    }
}

/// <summary>Hides its object a little while after it was shown (real time).</summary>
public sealed class SelfHide : Component
{
    private float _shownAt;

    public float After { get; set; } = 1f;

    /// <summary>
    /// Each activation restarts the wait, so the object can be shown again any number of times and
    /// gets the full delay each time.
    /// </summary>
    protected override void OnEnable() => _shownAt = Time.UnscaledTime;

    protected override void Update()
    {
        if (Time.UnscaledTime - _shownAt >= After)
        {
            SceneObject.SetActive(false);
        }
    }
}
