using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>The shared pieces of the retention screens: progress bars, the close glyph and the badge dot.</summary>
public static class RetentionLook
{
    public static readonly Color Fill = Color.Hex("#4CC25A");
    public static readonly Color Green = Color.Hex("#04FF0D");

    /// <summary>A rounded track with a horizontal fill over it; returns the fill.</summary>
    public static Image Bar(string name, Transform parent, Color fill, out RectTransform track)
    {
        var back = UIFactory.CreateImage(name, parent, MetaLook.Track, 18);
        back.RaycastTarget = false;
        track = back.RectTransform;
        var bar = UIFactory.CreateImage("Fill", track, fill, 18);
        bar.RaycastTarget = false;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0;
        bar.RectTransform.Stretch(4, 4, 4, 4);
        return bar;
    }

    /// <summary>The round close button at a dialog card's top-right corner.</summary>
    public static Button CloseGlyph(RectTransform card)
    {
        var close = MetaLook.GlyphButton("CloseButton", card, UiSprites.Close, MetaLook.Coral, 110);
        close.RectTransform.SetPlacement(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-20, -20), new Vector2(110, 110));
        return close;
    }

    /// <summary>A red dot at the top-right of <paramref name="parent"/> with a badge that follows <paramref name="type"/>.</summary>
    public static BadgeNotification Badge(RectTransform parent, BadgeNotificationType type, float size = 48)
    {
        var holder = UIFactory.Create("Badge", parent);
        holder.SetPlacement(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-size * 0.3f, -size * 0.3f), new Vector2(size, size));
        var dot = UIFactory.CreateImage("Dot", holder, MetaLook.Coral);
        dot.Shape = ImageShape.Ellipse;
        dot.RaycastTarget = false;
        dot.OutlineWidth = 4;
        dot.OutlineColor = Color.White;
        dot.RectTransform.Stretch();
        var mark = MetaLook.Label("Mark", dot.RectTransform, "!", size * 0.7f, Color.White);
        mark.RaycastTarget = false;
        mark.RectTransform.Stretch();
        var badge = holder.SceneObject.AddComponent<BadgeNotification>();
        badge.ContainerObject = dot.SceneObject;
        badge.BadgeNotificationSource = type;
        dot.SceneObject.SetActive(false);
        return badge;
    }
}
