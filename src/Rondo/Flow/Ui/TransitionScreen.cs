using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The full-screen cover of loading and scene changes: the title ball bouncing over three pulsing dots. It locks
/// the input while it is up and ignores the back key.
/// </summary>
public sealed class TransitionScreen : AbstractPopupBase
{
    public const string TemplatePath = "Popups/TransitionScreen";

    private RectTransform? _ball;
    private readonly List<Image> _dots = new();

    public override PopupType Type => PopupType.TransitionScreen;

    public override bool IsBackButtonAvailable => false;

    public static SceneObject Build()
    {
        var popup = MetaLook.CreatePopup<TransitionScreen>("TransitionScreen", out var panel);
        var cover = UIFactory.CreateImage("Cover", panel, MetaLook.Background);
        cover.RectTransform.Stretch();
        // A soft light behind the title: rings of the lighter navy, fainter outwards.
        foreach (var (size, alpha) in new[] { (1500f, 0.25f), (1200f, 0.3f), (900f, 0.35f), (620f, 0.4f) })
        {
            var glow = UIFactory.CreateImage("Glow", panel, MetaLook.BackgroundHigh.WithAlpha(alpha));
            glow.Shape = ImageShape.Ellipse;
            glow.RaycastTarget = false;
            glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(size, size));
        }

        var ball = UIFactory.CreateImage("Ball", panel, MetaLook.Amber);
        ball.Shape = ImageShape.Ellipse;
        ball.OutlineWidth = 12;
        ball.OutlineColor = MetaLook.AmberDeep;
        ball.RaycastTarget = false;
        var shadow = ball.SceneObject.AddComponent<Shadow>();
        shadow.Offset = new Vector2(0, -20);
        shadow.Softness = 40;
        ball.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(230, 230));
        popup._ball = ball.RectTransform;

        MetaLook.Label("Title", panel, "Rondo", 150, MetaLook.Text, shadow: true)
            .RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(900, 190));
        var dots = UIFactory.Create("Dots", panel);
        dots.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -190), new Vector2(240, 50));
        for (int i = 0; i < 3; i++)
        {
            var dot = UIFactory.CreateImage("Dot" + i, dots, MetaLook.MutedText);
            dot.Shape = ImageShape.Ellipse;
            dot.RaycastTarget = false;
            dot.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 80, 0), new Vector2(34, 34));
            popup._dots.Add(dot);
        }

        return popup.SceneObject;
    }

    protected override void Update()
    {
        base.Update();
        if (_ball == null || !IsShowed)
        {
            return;
        }

        // Real time: the cover keeps moving while the game time stands still.
        float t = Time.UnscaledTime;
        float hop = MathF.Abs(MathF.Sin(t * 3.2f));
        _ball.AnchoredPosition = new Vector2(0, 230 + hop * 70);
        // A little squash only as the ball meets the ground.
        float squash = 1f + MathF.Max(0f, 0.25f - hop) * 0.24f;
        _ball.LocalScale = new Vector3(squash, 2f - squash, 1);
        for (int i = 0; i < _dots.Count; i++)
        {
            float pulse = 0.5f + 0.5f * MathF.Sin(t * 5f - i * 0.9f);
            _dots[i].Color = Color.Lerp(MetaLook.PanelEdge, MetaLook.Text, pulse);
        }
    }
}
