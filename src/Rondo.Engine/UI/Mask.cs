namespace Rondo.Engine.UI;

/// <summary>
/// Clips the object's children to its rectangle (the window bounds of it), for drawing and for hits: a point
/// outside the mask reaches none of the children. The object's own graphic is drawn unless
/// <see cref="ShowMaskGraphic"/> is off; it still takes hits.
/// </summary>
public sealed class Mask : Component
{
    public bool ShowMaskGraphic { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    protected internal override void Awake() => RectTransform.Of(SceneObject);
}
