/*
 * Builds one tab of the bar with both its forms present, and shows one of them at a time.
 * SetButtonSmall swaps the forms, gives the tab the size of the visible one and starts or stops
 * the hop; laying the bar out again is left to MetaHud. Taps reach the two Button components, are
 * wired in Awake and leave through OnClick. There are two separate locks: IsLocked swaps icons and
 * silences the small form, while the feature lock made in Build is registered with the
 * ContentUnlockContainer as a pair of whole objects.
 */
using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Retention;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// One button of the meta bar in its two forms: small (icon only) for the other screens, big (raised, in the
/// screen's accent, with its name) for the current one. A tap raises <see cref="OnClick"/>; becoming big plays a
/// short hop.
/// </summary>
public sealed class MetaMenuButtonView : AbstractBaseViewUI
{
    public const float HopHeight = 30f;
    /// <summary>
    /// The time of one leg; up and down together take 0.2 seconds.
    /// </summary>
    public const float HopSeconds = 0.1f;

    private bool _isLocked;
    /// <summary>
    /// Starts false, so a first call of SetButtonSmall(false) shows the big form without a hop.
    /// </summary>
    private bool _isSmall;
    private TweenSequence? _sequence;

    public MetaHudScreenType ScreenType { get; set; }

    public Button? SmallButton { get; set; }

    public Button? BigButton { get; set; }

    public RectTransform? SmallButtonRect { get; set; }

    public RectTransform? BigButtonRect { get; set; }

    public SceneObject? LockedIcon { get; set; }

    public SceneObject? UnlockedIcon { get; set; }

    public event Action<MetaMenuButtonView>? OnClick;

    public bool IsSmall => _isSmall;

    public bool IsLocked
    {
        get => _isLocked;
        set
        {
            // The icons are written even when the value stays the same; Build relies on this to
            // hide the lock icon with a first false.
            _isLocked = value;
            LockedIcon?.SetActiveSafe(value);
            UnlockedIcon?.SetActiveSafe(!value);
        }
    }

    /// <summary>The running hop, if any (for tests).</summary>
    public TweenSequence? Hop => _sequence;

    /// <summary>Switches between the small and the big form; turning big plays the hop, turning small stops it.</summary>
    public void SetButtonSmall(bool small)
    {
        SmallButton?.SceneObject.SetActive(small);
        BigButton?.SceneObject.SetActive(!small);
        var source = small ? SmallButtonRect : BigButtonRect;
        if (source != null)
        {
            // The bar's layout group does not size its children, so the tab has to take on the
            // size of the visible form itself: 180 by 190 small, 300 by 250 big.
            var rect = RectTransform.Of(SceneObject);
            var size = source.Size;
            rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
            rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
        }

        // Only a change from small to big hops; a button that is already big does not start
        // another.
        if (!small && _isSmall && BigButtonRect != null)
        {
            var big = BigButtonRect;
            // The two moves are relative, so they need a known start. A hop cut off at 12 would
            // otherwise make the next one run from 12 to 42 and settle at 12 again, instead of
            // going from 0 to 30 and back.
            big.LocalPosition = Vector3.Zero;
            _sequence?.Kill();
            _sequence = Tween.Sequence()
                .Append(big.TweenLocalPosition(new Vector3(0, HopHeight, 0), HopSeconds).SetRelative().SetEase(Ease.OutQuad))
                .Append(big.TweenLocalPosition(new Vector3(0, -HopHeight, 0), HopSeconds).SetRelative().SetEase(Ease.InQuad));
            _sequence.SetTarget(big);
        }
        else if (_sequence is { IsPlaying: true })
        {
            _sequence.Kill();
            _sequence = null;
        }

        // Written last, because the test for the hop above compares the new form with the old one.
        _isSmall = small;
    }

    protected override void Awake()
    {
        // The buttons must already be in their properties when this runs; a missing one is passed
        // over and gets no listener.
        SmallButton?.OnClick.AddListener(OnSmallButtonClick);
        BigButton?.OnClick.AddListener(OnBigButtonClick);
    }

    private void OnSmallButtonClick()
    {
        // A locked tab gives neither the event nor the sound.
        if (_isLocked)
        {
            return;
        }

        OnClick?.Invoke(this);
        AudioHandler.PlaySound(AudioConstants.Button_tap);
    }

    private void OnBigButtonClick()
    {
        // A tap on the current tab raises the event again, and the lock is not asked here. A tap
        // that arrives when the tab has already turned small only plays the sound.
        if (!_isSmall)
        {
            OnClick?.Invoke(this);
        }

        AudioHandler.PlaySound(AudioConstants.Button_tap);
    }

    /// <summary>A bar button for <paramref name="screen"/>: the small and big forms, and the feature-locked look when it has one.</summary>
    public static MetaMenuButtonView Build(Transform parent, MetaHudScreenType screen, ContentUnlockContainer container)
    {
        var root = UIFactory.Create("MetaButton_" + screen, parent);
        root.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(180, 190));
        var view = root.SceneObject.AddComponent<MetaMenuButtonView>();
        view.ScreenType = screen;
        var accent = MetaLook.AccentOf(screen);

        // Its pivot is the bottom centre, where both forms rest: local (0, 0) is the big form's place.
        var content = UIFactory.Create("Content", root).Stretch();
        content.Pivot = new Vector2(0.5f, 0);

        // The small form: a soft disc with the screen's glyph.
        var smallImage = UIFactory.CreateImage("Small", content, Color.Clear);
        // This transparent image is the tap area of the small form. The disc and the glyph are
        // only drawn and take no raycasts.
        smallImage.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(180, 190));
        var smallButton = smallImage.SceneObject.AddComponent<Button>();
        var disc = UIFactory.CreateImage("Disc", smallImage.RectTransform, MetaLook.Row);
        disc.Shape = ImageShape.Ellipse;
        disc.RaycastTarget = false;
        disc.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(132, 132));
        var smallGlyph = UIFactory.CreateSprite("Glyph", smallImage.RectTransform, MetaSprites.Of(screen), Color.Lerp(MetaLook.MutedText, accent, 0.35f));
        smallGlyph.RaycastTarget = false;
        smallGlyph.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(84, 84));
        // The button's press feedback goes to the visible disc, since its own image is
        // transparent.
        smallButton.TargetGraphic = disc;

        // The big form: raised, in the accent, with the name.
        var bigImage = MetaLook.Card("Big", content, accent, 44, shadow: true, shadowDepth: 12);
        bigImage.OutlineColor = Color.Lerp(accent, Color.Black, 0.28f);
        bigImage.OutlineWidth = 5;
        bigImage.RectTransform.SetPlacement(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(300, 250));
        var bigButton = bigImage.SceneObject.AddComponent<Button>();
        bigButton.TargetGraphic = bigImage;
        var shine = UIFactory.CreateImage("Shine", bigImage.RectTransform, Color.White.WithAlpha(0.16f), 36);
        shine.RaycastTarget = false;
        shine.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-24, 90));
        var bigGlyph = UIFactory.CreateSprite("Glyph", bigImage.RectTransform, MetaSprites.Of(screen), MetaLook.DarkText.WithAlpha(0.9f));
        bigGlyph.RaycastTarget = false;
        bigGlyph.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -92), new Vector2(106, 106));
        MetaLook.Label("Name", bigImage.RectTransform, MetaLook.TitleOf(screen), 40, MetaLook.DarkText)
            .RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(-16, 52));

        // The lock of the button itself, which nothing sets for now.
        var lockedIcon = UIFactory.CreateSprite("LockedIcon", content, MetaSprites.Lock, MetaLook.MutedText);
        lockedIcon.RaycastTarget = false;
        lockedIcon.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72));

        view.SmallButton = smallButton;
        view.BigButton = bigButton;
        view.SmallButtonRect = smallImage.RectTransform;
        view.BigButtonRect = bigImage.RectTransform;
        view.LockedIcon = lockedIcon.SceneObject;
        // The small form's glyph doubles as the unlocked icon, so locking the button replaces the
        // glyph with the padlock.
        view.UnlockedIcon = smallGlyph.SceneObject;
        view.IsLocked = false;
        // All tabs share one element type, and the screen's name as the collection argument tells
        // them apart.
        root.SceneObject.AddComponent<TutorialElement>().Setup(TutorialElementType.MetaHudTab, smallButton).CollectionArg = screen.ToString();

        var feature = FeatureOf(screen);
        // The campaign and the hero collection map to None, so they get no locked look and no
        // entry in the container.
        if (feature != FeatureContentType.None)
        {
            // A sibling of Content that fills the tab, so either can be shown without the other.
            // Its transparent image takes the taps for the locked button.
            var locked = UIFactory.CreateImage("Locked", root, Color.Clear);
            locked.RectTransform.Stretch();
            var lockDisc = UIFactory.CreateImage("Disc", locked.RectTransform, MetaLook.Track);
            lockDisc.Shape = ImageShape.Ellipse;
            lockDisc.RaycastTarget = false;
            lockDisc.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(132, 132));
            var faded = UIFactory.CreateSprite("Glyph", locked.RectTransform, MetaSprites.Of(screen), MetaLook.PanelEdge);
            faded.RaycastTarget = false;
            faded.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(84, 84));
            var padlock = UIFactory.CreateSprite("Lock", locked.RectTransform, MetaSprites.Lock, MetaLook.Text);
            padlock.RaycastTarget = false;
            padlock.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(38, -30), new Vector2(58, 58));
            locked.SceneObject.AddComponent<Button>();
            var lockedButton = locked.SceneObject.AddComponent<LockedFeatureButton>();
            lockedButton.ContentType = feature;
            // Content holds both forms, so switching this one object off hides the tab's normal
            // look whether it is small or big.
            container.Pairs.Add(new HudContentObjectPair { Type = feature, UnlockedState = content.SceneObject, LockedState = locked.SceneObject });
            // The animation gets the tab's root, the parent of both states, so it does not depend
            // on which of them is active.
            container.AnimationTargets.Add(new HudContentTransformPair { Type = feature, RectTransform = root });
        }

        return view;
    }

    /// <summary>The feature that locks a bar screen: the shop, the rescue levels and the talents unlock as the campaign goes on.</summary>
    public static FeatureContentType FeatureOf(MetaHudScreenType screen) => screen switch
    {
        MetaHudScreenType.Shop => FeatureContentType.Shop,
        MetaHudScreenType.Dungeon => FeatureContentType.RescueLevels,
        MetaHudScreenType.Talents => FeatureContentType.Talents,
        _ => FeatureContentType.None,
    };
}
