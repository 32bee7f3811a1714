using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>
/// The pointing hand of the tutorial windows. Its root sits on the pointed spot; the hand below it points up at
/// the spot and taps towards it. Flipped (scale y −1) the hand sits above and points down.
/// </summary>
public sealed class TutorialPointerWidget : Component
{
    public const string FingerSprite = "tutorial/finger";

    private TutorialElement? _tutorialElement;
    private Tween? _tap;

    /// <summary>The pointer's rectangle, placed on the pointed spot.</summary>
    public RectTransform? PointerRoot { get; set; }

    /// <summary>The hand under the root that taps towards the spot.</summary>
    public RectTransform? Hand { get; set; }

    public void Init(TutorialPointerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _tutorialElement = data.TutorElement;
        if (PointerRoot == null)
        {
            return;
        }

        if (_tutorialElement == null)
        {
            Log.Error("Couldn't get a tutorial element for pointer");
            PointerRoot.AnchoredPosition = Vector2.Zero;
        }
        else
        {
            SetPointerPos(TutorialWindowParts.CenterOf(_tutorialElement));
        }

        SetScale(data.PointerFlippedVert ? new Vector3(1, -1, 1) : Vector3.One);
    }

    public void Deinit() => _tutorialElement = null;

    public void SetPointerPos(Vector3 position)
    {
        if (PointerRoot != null)
        {
            PointerRoot.Position = position;
        }
    }

    public void SetScale(Vector3 scale)
    {
        if (PointerRoot != null)
        {
            PointerRoot.LocalScale = scale;
        }
    }

    protected override void OnEnable()
    {
        if (Hand == null)
        {
            return;
        }

        // The hand nods towards the spot, in real time so that a paused game still shows it.
        var hand = Hand;
        var rest = HandRest;
        hand.AnchoredPosition = rest;
        _tap = Tween.To(() => hand.AnchoredPosition, p => hand.AnchoredPosition = p, rest + new Vector2(-14, 22), 0.45f)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo)
            .SetUpdate(true)
            .SetTarget(hand);
    }

    protected override void OnDisable()
    {
        _tap?.Kill();
        _tap = null;
    }

    private static readonly Vector2 HandRest = new(58, -92);

    /// <summary>Builds a pointer under <paramref name="parent"/> and registers the hand's glyph when needed.</summary>
    public static TutorialPointerWidget Build(RectTransform parent)
    {
        RegisterSprite();
        var root = UIFactory.Create("TutorialPointer", parent);
        root.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var hand = UIFactory.CreateSprite("PointerHand", root, FingerSprite, Color.White);
        hand.RaycastTarget = false;
        hand.RectTransform.Place(new Vector2(0.5f, 0.5f), HandRest, new Vector2(150, 150));
        var pointer = root.SceneObject.AddComponent<TutorialPointerWidget>();
        pointer.PointerRoot = root;
        pointer.Hand = hand.RectTransform;
        return pointer;
    }

    /// <summary>A white hand with its index finger up, outlined in dark ink, its fingertip at the upper left.</summary>
    public static void RegisterSprite()
    {
        if (SpriteLibrary.Exists(FingerSprite))
        {
            return;
        }

        SpriteLibrary.Register(FingerSprite, p =>
        {
            var ink = UiPalette.DarkText;
            var skin = Color.White;
            DrawHand(p, ink, 0.045f);
            DrawHand(p, skin, 0f);
            p.Line(new Vector2(-0.01f, -0.06f), new Vector2(-0.01f, -0.16f), 0.025f, ink.WithAlpha(0.5f));
            p.Line(new Vector2(0.11f, -0.06f), new Vector2(0.11f, -0.16f), 0.025f, ink.WithAlpha(0.5f));
        });
    }

    private static void DrawHand(SpritePainter p, Color color, float grow)
    {
        // Index finger, palm, the three folded fingers and the thumb.
        p.RoundedRect(new Vector2(-0.15f, 0.12f), new Vector2(0.15f + grow * 2, 0.56f + grow * 2), 0.075f + grow, color);
        p.RoundedRect(new Vector2(0.04f, -0.2f), new Vector2(0.44f + grow * 2, 0.4f + grow * 2), 0.13f + grow, color);
        p.Circle(new Vector2(-0.01f, -0.02f), 0.075f + grow, color);
        p.Circle(new Vector2(0.11f, -0.03f), 0.075f + grow, color);
        p.Circle(new Vector2(0.22f, -0.06f), 0.07f + grow, color);
        p.Line(new Vector2(-0.17f, -0.16f), new Vector2(-0.3f, -0.02f), 0.13f + grow * 2, color);
    }
}
