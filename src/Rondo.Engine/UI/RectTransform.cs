using System.Numerics;

namespace Rondo.Engine.UI;

public enum RectAxis
{
    Horizontal = 0,
    Vertical = 1,
}

public enum RectEdge
{
    Left,
    Right,
    Bottom,
    Top,
}

/// <summary>Components that want to hear when the rectangle of their object changes size.</summary>
public interface IRectTransformDimensionsHandler
{
    void OnRectTransformDimensionsChange();
}

/// <summary>
/// The placement of a UI object inside its parent's rectangle. Two anchors (fractions of the parent's rectangle)
/// give a reference area; the object's rectangle is that area grown by <see cref="SizeDelta"/>, and its
/// <see cref="Pivot"/> (a fraction of its own rectangle) sits at <see cref="AnchoredPosition"/> from the
/// pivot-weighted point of the anchor area. Coordinates are y-up. Added with
/// <c>AddComponent&lt;RectTransform&gt;()</c>, it replaces the plain transform; the old local position becomes
/// the anchored position.
/// </summary>
public class RectTransform : Transform
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _sizeDelta = new(100, 100);

    // The point of the parent's space the anchored position is measured from, as of the last placement.
    private Vector2 _reference;
    private Vector2 _lastSize = new(float.NaN, float.NaN);
    private bool _attached;

    /// <summary>Raised after the size of the rectangle changed.</summary>
    public event Action? DimensionsChanged;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value)
            {
                return;
            }

            _anchorMin = value;
            Replace(childrenMoved: false);
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value)
            {
                return;
            }

            _anchorMax = value;
            Replace(childrenMoved: false);
        }
    }

    /// <summary>The point of the rectangle that sits at the anchored position, as a fraction of its size (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value)
            {
                return;
            }

            _pivot = value;
            Replace(childrenMoved: true);
        }
    }

    /// <summary>The size of the rectangle minus the size of the anchor area.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value)
            {
                return;
            }

            _sizeDelta = value;
            CheckDimensions(childrenMoved: false);
        }
    }

    /// <summary>The pivot's position relative to the pivot-weighted point of the anchor area.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var p = LocalPosition;
            return new Vector2(p.X, p.Y) - _reference;
        }
        set
        {
            var p = LocalPosition;
            var target = _reference + value;
            if (p.X != target.X || p.Y != target.Y)
            {
                LocalPosition = new Vector3(target, p.Z);
            }
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (AnchoredPosition - _sizeDelta * _pivot);
            var anchored = AnchoredPosition + offset * (Vector2.One - _pivot);
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition = anchored;
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (AnchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            var anchored = AnchoredPosition + offset * _pivot;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition = anchored;
        }
    }

    /// <summary>The rectangle's size.</summary>
    public Vector2 Size => ParentSize() * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>The rectangle in its own local space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets every placement value at once, with one re-placement of the children.</summary>
    public void SetPlacement(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        bool pivotMoved = pivot != _pivot;
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _sizeDelta = sizeDelta;
        _reference = ComputeReference();
        AnchoredPosition = anchoredPosition;
        CheckDimensions(pivotMoved);
    }

    /// <summary>Stretches over the parent's rectangle, inset by the given margins.</summary>
    public RectTransform Stretch(float left = 0, float right = 0, float bottom = 0, float top = 0)
    {
        SetPlacement(Vector2.Zero, Vector2.One, _pivot, Vector2.Zero, Vector2.Zero);
        OffsetMin = new Vector2(left, bottom);
        OffsetMax = new Vector2(-right, -top);
        return this;
    }

    /// <summary>Anchors at one point of the parent (both anchors and the pivot there) with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        SetPlacement(anchor, anchor, anchor, anchoredPosition, size);
        return this;
    }

    /// <summary>Sets the size along an axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        int a = (int)axis;
        var delta = _sizeDelta;
        float parent = a == 0 ? ParentSize().X : ParentSize().Y;
        float span = a == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y;
        if (a == 0)
        {
            delta.X = size - parent * span;
        }
        else
        {
            delta.Y = size - parent * span;
        }

        SizeDelta = delta;
    }

    /// <summary>Anchors to one edge of the parent and places the rectangle <paramref name="inset"/> from it with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1 : 0;
        var min = _anchorMin;
        var max = _anchorMax;
        var delta = _sizeDelta;
        var pos = AnchoredPosition;
        float pivot = axis == 0 ? _pivot.X : _pivot.Y;
        float p = end ? -inset - size * (1 - pivot) : inset + size * pivot;
        if (axis == 0)
        {
            min.X = max.X = anchor;
            delta.X = size;
            pos.X = p;
        }
        else
        {
            min.Y = max.Y = anchor;
            delta.Y = size;
            pos.Y = p;
        }

        SetPlacement(min, max, _pivot, pos, delta);
    }

    /// <summary>The four corners in local space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Span<Vector2> corners)
    {
        var r = Rect;
        corners[0] = new Vector2(r.XMin, r.YMin);
        corners[1] = new Vector2(r.XMin, r.YMax);
        corners[2] = new Vector2(r.XMax, r.YMax);
        corners[3] = new Vector2(r.XMax, r.YMin);
    }

    /// <summary>The four corners in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorld;
        for (int i = 0; i < 4; i++)
        {
            corners[i] = Vector2.Transform(corners[i], m);
        }
    }

    public Vector2[] GetWorldCorners()
    {
        var corners = new Vector2[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The axis-aligned bounds of the world corners.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>A point given as a fraction of the rectangle (0,0 lower-left, 1,1 upper-right), in local space.</summary>
    public Vector2 LocalPointAt(Vector2 normalized)
    {
        var r = Rect;
        return r.Min + r.Size * normalized;
    }

    /// <summary>The same fractional point in world space.</summary>
    public Vector2 WorldPointAt(Vector2 normalized) => TransformPoint(LocalPointAt(normalized));

    /// <summary>The object's rect transform, added (replacing the plain transform) when it has none.</summary>
    public static RectTransform Of(SceneObject obj) =>
        obj.Transform as RectTransform ?? obj.AddComponent<RectTransform>();

    /// <summary>True when the world point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world) => Rect.Contains(InverseTransformPoint(world));

    internal override void CopyFrom(Transform old)
    {
        base.CopyFrom(old);
        _attached = true;
        var p = old.LocalPosition;
        var anchored = new Vector2(p.X, p.Y);
        if (old is RectTransform rect)
        {
            anchored = rect.AnchoredPosition;
            _anchorMin = rect._anchorMin;
            _anchorMax = rect._anchorMax;
            _pivot = rect._pivot;
            _sizeDelta = rect._sizeDelta;
        }

        _reference = ComputeReference();
        LocalPosition = new Vector3(_reference + anchored, p.Z);
        _lastSize = new Vector2(float.NaN, float.NaN);
        CheckDimensions(childrenMoved: true);
    }

    protected override void OnParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays)
        {
            _reference = ComputeReference();
        }
        else
        {
            var anchored = AnchoredPosition;
            _reference = ComputeReference();
            AnchoredPosition = anchored;
        }

        CheckDimensions(childrenMoved: false);
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    protected internal override void OnEnable() => LayoutRebuilder.MarkLayoutForRebuild(this);

    protected internal override void OnDisable() => LayoutRebuilder.MarkLayoutForRebuild(this);

    private Vector2 ParentSize() => Parent is RectTransform p ? p.Size : Vector2.Zero;

    private Vector2 ComputeReference()
    {
        if (Parent is not RectTransform p)
        {
            return Vector2.Zero;
        }

        var r = p.Rect;
        var min = r.Min + r.Size * _anchorMin;
        var max = r.Min + r.Size * _anchorMax;
        return min + (max - min) * _pivot;
    }

    /// <summary>Keeps the anchored position while the anchors, pivot or parent's rectangle changed.</summary>
    private void Replace(bool childrenMoved)
    {
        var anchored = AnchoredPosition;
        _reference = ComputeReference();
        AnchoredPosition = anchored;
        CheckDimensions(childrenMoved);
    }

    private void ParentRectChanged() => Replace(childrenMoved: false);

    private void CheckDimensions(bool childrenMoved)
    {
        if (!_attached)
        {
            return;
        }

        var size = Size;
        bool resized = size != _lastSize;
        if (!resized && !childrenMoved)
        {
            return;
        }

        _lastSize = size;
        foreach (var child in ChildList)
        {
            if (child is RectTransform rt && !rt.IsDestroyed)
            {
                rt.ParentRectChanged();
            }
        }

        if (!resized)
        {
            return;
        }

        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IRectTransformDimensionsHandler h && components[i].IsActiveAndEnabled)
            {
                try
                {
                    h.OnRectTransformDimensionsChange();
                }
                catch (Exception e)
                {
                    Log.Exception(e, components[i]);
                }
            }
        }

        DimensionsChanged?.Invoke();
    }
}
