using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>
/// The look of an on/off switch: a pill track that turns from dark to teal and a knob that slides to the side of
/// the state. It follows the toggle's state every frame, so values set without notification show too.
/// </summary>
public sealed class SwitchToggleVisual : Component
{
    public Toggle? Toggle { get; set; }

    public Image? Track { get; set; }

    public RectTransform? Knob { get; set; }

    public Color OnColor { get; set; } = UiPalette.Teal;

    public Color OffColor { get; set; } = UiPalette.Track;

    /// <summary>Builds a switch of the given size under <paramref name="parent"/>.</summary>
    public static Toggle Create(string name, Transform parent, Vector2 size)
    {
        var track = UIFactory.CreateImage(name, parent, UiPalette.Track, size.Y * 0.5f);
        track.OutlineWidth = 3;
        track.OutlineColor = UiPalette.PanelEdge;
        var toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = track;
        toggle.Transition = Transition.None;
        var knob = UIFactory.CreateImage("Knob", track.RectTransform, UiPalette.Text);
        knob.Shape = ImageShape.Ellipse;
        knob.RaycastTarget = false;
        knob.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -4);
        float k = size.Y - 16;
        knob.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(k, k));
        knob.RectTransform.Pivot = new Vector2(0, 0.5f);
        var visual = track.SceneObject.AddComponent<SwitchToggleVisual>();
        visual.Toggle = toggle;
        visual.Track = track;
        visual.Knob = knob.RectTransform;
        track.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Horizontal, size.X);
        track.RectTransform.SetSizeWithCurrentAnchors(RectAxis.Vertical, size.Y);
        return toggle;
    }

    protected override void OnEnable() => Apply(1f);

    protected override void LateUpdate() => Apply(MathF.Min(1f, Time.UnscaledDeltaTime * 14f));

    private void Apply(float step)
    {
        if (Toggle == null || Knob == null || Track == null || Knob.Transform.Parent is not RectTransform parent)
        {
            return;
        }

        bool on = Toggle.IsOn;
        float width = parent.Size.X;
        float knobWidth = Knob.Size.X;
        float target = on ? width - knobWidth - 8 : 8;
        var p = Knob.AnchoredPosition;
        Knob.AnchoredPosition = new Vector2(p.X + (target - p.X) * step, 0);
        Track.Color = Color.Lerp(Track.Color, on ? OnColor : OffColor, step);
    }
}
