/*
 * Arranges and sizes the rectangles of UI objects through components that take part in a layout
 * rebuild. A property change or an enable, disable or child event marks the rectangle for rebuild,
 * and the work is done later in separate calculate and set passes for each axis. A group's
 * horizontal calculation must come first, because it collects the children that its other passes
 * reuse. Each calculation stores the group's min, preferred and flexible totals, and the row and
 * column groups read them back when they share out space. Widths must be settled before the
 * vertical calculation, since a flexible grid derives its row count from its width.
 */
using System.Numerics;

namespace Rondo.Engine.UI;

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public struct RectOffset
{
    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public float Left;
    public float Right;
    public float Top;
    public float Bottom;

    public readonly float Horizontal => Left + Right;

    public readonly float Vertical => Top + Bottom;

    public static RectOffset All(float v) => new(v, v, v, v);
}

/// <summary>Overrides the layout sizes of its object, or takes it out of its parent's layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    private float _minWidth = -1, _minHeight = -1, _preferredWidth = -1, _preferredHeight = -1, _flexibleWidth = -1, _flexibleHeight = -1;
    /// <summary>
    /// Starts at 1, one above the constant 0 that LayoutGroup reports, so an element and a group on
    /// the same object differ in priority by default.
    /// </summary>
    private int _priority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set => Set(ref _ignoreLayout, value); }

    public float MinWidth { get => _minWidth; set => Set(ref _minWidth, value); }

    public float MinHeight { get => _minHeight; set => Set(ref _minHeight, value); }

    public float PreferredWidth { get => _preferredWidth; set => Set(ref _preferredWidth, value); }

    public float PreferredHeight { get => _preferredHeight; set => Set(ref _preferredHeight, value); }

    public float FlexibleWidth { get => _flexibleWidth; set => Set(ref _flexibleWidth, value); }

    public float FlexibleHeight { get => _flexibleHeight; set => Set(ref _flexibleHeight, value); }

    public int LayoutPriority { get => _priority; set => Set(ref _priority, value); }

    /// <summary>
    /// Empty because the sizes come straight from the property setters, so there is nothing to work
    /// out before they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    protected internal override void OnEnable() => MarkDirty();

    protected internal override void OnDisable() => MarkDirty();

    /// <summary>
    /// Makes no check of the enabled state, since OnDisable also needs the rebuild: the layout has
    /// to be redone without this component's values. Set does that check itself before calling
    /// here.
    /// </summary>
    private void MarkDirty()
    {
        if (Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    /// <summary>
    /// Assigning an equal value returns early, so code that writes the same size every frame causes
    /// no rebuilds. A change made while the component is inactive is stored without marking
    /// anything; OnEnable then asks for the rebuild that picks it up.
    /// </summary>
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (IsActiveAndEnabled)
        {
            MarkDirty();
        }
    }
}

/// <summary>
/// Base of the groups that place their object's active children (those that do not ignore layout):
/// padding, child alignment, and the min/preferred/flexible sizes they report to their own parent.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup, IRectTransformDimensionsHandler
{
    private RectOffset _padding;
    /// <summary>
    /// The numeric value is read as a cell in a grid of three columns, row by row: the remainder by
    /// 3 picks the horizontal position, the quotient the vertical one. Value 5 gives 5 % 3 = 2, so
    /// 1.0 (right), and 5 / 3 = 1, so 0.5 (middle).
    /// </summary>
    private Alignment _childAlignment = Alignment.UpperLeft;
    /// <summary>
    /// Index 0 holds the minimum, 1 the preferred and 2 the flexible total; X is the horizontal
    /// axis and Y the vertical. The values are those of the last calculation and lag behind
    /// property changes until the next one.
    /// </summary>
    private readonly Vector2[] _totals = new Vector2[3];
    /// <summary>
    /// The transform whose ChildrenChanged event was subscribed in OnEnable, kept so that OnDisable
    /// unsubscribes from that same object whatever Transform returns by then. Null while not
    /// subscribed.
    /// </summary>
    private Transform? _listening;

    /// <summary>
    /// Refilled by CalculateLayoutInputHorizontal and read by the three later passes. Between
    /// rebuilds it can still list children that have since been removed or deactivated.
    /// </summary>
    protected readonly List<RectTransform> RectChildren = new();

    /// <summary>
    /// The getter hands out a copy of a struct, so changing one side means assigning a whole new
    /// RectOffset. The setter does not compare values, so even an equal padding requests a rebuild
    /// while the group is active.
    /// </summary>
    public RectOffset Padding
    {
        get => _padding;
        set
        {
            _padding = value;
            SetDirty();
        }
    }

    public Alignment ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    public float MinWidth => _totals[0].X;

    public float PreferredWidth => _totals[1].X;

    public float FlexibleWidth => _totals[2].X;

    public float MinHeight => _totals[0].Y;

    public float PreferredHeight => _totals[1].Y;

    public float FlexibleHeight => _totals[2].Y;

    public int LayoutPriority => 0;

    /// <summary>The children this group places, as of the last layout calculation.</summary>
    public IReadOnlyList<RectTransform> LayoutChildren => RectChildren;

    /// <summary>
    /// Overrides must call this before computing totals, or they would measure the children of the
    /// previous rebuild. Children without a RectTransform, inactive ones and those that ignore
    /// layout are left out, so they take up neither room nor spacing.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        foreach (var child in RectTransform.Children)
        {
            if (child is RectTransform rt && rt.SceneObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(rt))
            {
                RectChildren.Add(rt);
            }
        }
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>
    /// Reacts only when no enabled group sits on the parent. A nested group is resized by its
    /// parent group's own layout, and marking it again for that would request another rebuild in
    /// response to the one under way.
    /// </summary>
    public void OnRectTransformDimensionsChange()
    {
        if (IsRootLayoutGroup)
        {
            SetDirty();
        }
    }

    /// <summary>Asks for a rebuild before the next draw.</summary>
    public void SetDirty()
    {
        if (Transform is RectTransform rt && IsActiveAndEnabled)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    /// <summary>
    /// Looks at the direct parent only, not at higher ancestors. A disabled group there does not
    /// count, and a parent that has no RectTransform makes this group a root.
    /// </summary>
    protected bool IsRootLayoutGroup
    {
        get
        {
            if (Transform.Parent is not RectTransform parent)
            {
                return true;
            }

            foreach (var c in parent.SceneObject.Components)
            {
                if (c is ILayoutGroup && c.IsActiveAndEnabled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totals[0].X : _totals[0].Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totals[1].X : _totals[1].Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totals[2].X : _totals[2].Y;

    /// <summary>
    /// Writes one axis and leaves the other alone, so the horizontal totals survive the vertical
    /// calculation. Any axis other than 0 is stored as vertical.
    /// </summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totals[0].X = totalMin;
            _totals[1].X = totalPreferred;
            _totals[2].X = totalFlexible;
        }
        else
        {
            _totals[0].Y = totalMin;
            _totals[1].Y = totalPreferred;
            _totals[2].Y = totalFlexible;
        }
    }

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>Where content of the given size (padding excluded) starts along the axis, from the left or top edge.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // With width 300, left padding 10, right padding 20 and content of 150, the surplus is 300
        // - 180 = 120. Centre alignment then starts the content at 10 + 60 = 70. If the content is
        // too large the surplus is negative, and centred content spills over both edges instead of
        // only the far one.
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        float available = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        float surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child <paramref name="pos"/> from the left (x) or top (y) edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        float size = axis == 0 ? rect.Size.X : rect.Size.Y;
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);
    }

    /// <summary>Places and sizes a child along the axis.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) =>
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, pos, size);

    /// <summary>
    /// Needs no active check of its own, since SetDirty ignores inactive groups and OnEnable marks
    /// the layout again later.
    /// </summary>
    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetDirty();
    }

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    protected internal override void OnEnable()
    {
        _listening = Transform;
        _listening.ChildrenChanged += SetDirty;
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        if (_listening != null)
        {
            _listening.ChildrenChanged -= SetDirty;
            _listening = null;
        }

        // Calls the rebuilder directly because SetDirty does nothing once the component no longer
        // counts as active and enabled, and the request would be lost.
        if (Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }
}

/// <summary>Shared logic of the horizontal and vertical groups: spacing, control of the children's sizes and expansion into spare room.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The gap between neighbours along the group's main direction; it plays no part across it.
    /// </summary>
    private float _spacing;
    private bool _forceExpandWidth = true;
    private bool _forceExpandHeight = true;
    private bool _controlWidth = true;
    private bool _controlHeight = true;
    private bool _reverse;

    public float Spacing { get => _spacing; set => Set(ref _spacing, value); }

    /// <summary>Children share spare width (as if flexible 1).</summary>
    public bool ChildForceExpandWidth { get => _forceExpandWidth; set => Set(ref _forceExpandWidth, value); }

    public bool ChildForceExpandHeight { get => _forceExpandHeight; set => Set(ref _forceExpandHeight, value); }

    /// <summary>The group sets the children's widths (from their layout sizes); otherwise it only places them.</summary>
    public bool ChildControlWidth { get => _controlWidth; set => Set(ref _controlWidth, value); }

    public bool ChildControlHeight { get => _controlHeight; set => Set(ref _controlHeight, value); }

    /// <summary>Places the children from the last to the first.</summary>
    public bool ReverseArrangement { get => _reverse; set => Set(ref _reverse, value); }

    /// <summary>
    /// Computes the group's own totals for one axis from its children. The main direction adds the
    /// children up; the other direction takes the largest child. SetChildrenAlongAxis depends on
    /// the totals stored here for the same axis.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool controlSize = axis == 0 ? _controlWidth : _controlHeight;
        bool forceExpand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float totalMin = padding;
        float totalPreferred = padding;
        float totalFlexible = 0;
        // True when the axis runs across the group's direction: the width of a column (true ^
        // false) or the height of a row (false ^ true).
        bool alongOtherAxis = isVertical ^ (axis == 1);
        foreach (var child in RectChildren)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }

        // The loop adds a spacing after every child, so the one after the last is taken off. Three
        // children of 50 with spacing 10 and padding 20 give 20 + 180 - 10 = 190. An empty group
        // added none, and without the count check it would report less than its padding.
        if (!alongOtherAxis && RectChildren.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }

        // Children may report a preferred size below their minimum. Raising the total keeps the
        // preferred minus minimum difference, used as a divisor in SetChildrenAlongAxis, from
        // going negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Across the group's direction each child is fitted and aligned on its own. Along it, children
    /// are laid one after another, sharing any shortage or surplus measured against the totals from
    /// CalcAlongAxis, which must therefore have run for this axis with the same children and
    /// settings.
    /// </summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? RectTransform.Size.X : RectTransform.Size.Y;
        bool controlSize = axis == 0 ? _controlWidth : _controlHeight;
        bool forceExpand = axis == 0 ? _forceExpandWidth : _forceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        int count = RectChildren.Count;
        if (alongOtherAxis)
        {
            float inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (int i = 0; i < count; i++)
            {
                var child = RectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                float required = Math.Clamp(inner, min, flexible > 0 ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its own size and is aligned within the slot reserved for it:
                    // a child of 40 in a slot of 100 moves by 30 when centred.
                    float own = axis == 0 ? child.Size.X : child.Size.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }

            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleMultiplier = 0;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0)
        {
            // With no flexible child to absorb the spare room, the whole run of children is
            // shifted by the alignment. Padding is taken out of the size passed on because
            // GetStartOffset adds it back.
            if (GetTotalFlexibleSize(axis) == 0)
            {
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                // Spare room per unit of flexibility: a surplus of 60 over a flexible total of 3
                // gives 20, so a child with flexible 2 grows by 40.
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }

        float minMaxLerp = 0;
        // Tells how far the group has grown from its minimum to its preferred size. With totals
        // 200 and 400 and a size of 300 it is 0.5, so a child ranging from 50 to 100 gets 75.
        // Below the minimum it stays 0: children keep their minimum and run past the far edge. The
        // check avoids dividing by zero when both totals are equal.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        }

        for (int n = 0; n < count; n++)
        {
            // Only the order of placement is reversed; RectChildren itself is untouched. With
            // three children the indices run 2, 1, 0.
            var child = RectChildren[_reverse ? count - 1 - n : n];
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            float childSize = float.Lerp(min, preferred, minMaxLerp) + flexible * flexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float own = axis == 0 ? child.Size.X : child.Size.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }

            // Advances by the slot, not by the child's own size, so a child that does not fill its
            // slot still keeps its neighbours at the computed distance.
            pos += childSize + _spacing;
        }
    }

    /// <summary>
    /// When the group does not control the size, the child's current size serves as both minimum
    /// and preferred, so its slot cannot shrink below it. Force expand then still lifts flexible to
    /// at least 1, which widens the slot around the child without stretching the child.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = axis == 0 ? child.Size.X : child.Size.Y;
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }

        if (forceExpand)
        {
            flexible = MathF.Max(flexible, 1);
        }
    }
}

/// <summary>Places the children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // Fills RectChildren, which CalcAlongAxis loops over, so it has to come first.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, false);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, false);
}

/// <summary>Places the children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // The child list must be rebuilt before the column's width is taken from its widest child.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, true);

    public override void SetLayoutVertical() => SetChildrenAlongAxis(1, true);
}

/// <summary>
/// The numbers matter: SetCellsAlongAxis takes value % 2 as right and value / 2 as lower, so
/// LowerRight, 3, yields 1 and 1. Renumbering the members would break the mirroring.
/// </summary>
public enum GridCorner
{
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}

/// <summary>
/// The direction filled first: Horizontal completes a row before starting the next, Vertical
/// completes a column.
/// </summary>
public enum GridAxis
{
    Horizontal = 0,
    Vertical = 1,
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places the children in cells of one size, filling rows (or columns) from a start corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner = GridCorner.UpperLeft;
    private GridAxis _startAxis = GridAxis.Horizontal;
    private GridConstraint _constraint = GridConstraint.Flexible;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set => Set(ref _cellSize, value); }

    public Vector2 Spacing { get => _spacing; set => Set(ref _spacing, value); }

    public GridCorner StartCorner { get => _startCorner; set => Set(ref _startCorner, value); }

    public GridAxis StartAxis { get => _startAxis; set => Set(ref _startAxis, value); }

    public GridConstraint Constraint { get => _constraint; set => Set(ref _constraint, value); }

    /// <summary>
    /// Kept at 1 or more because the row and column counts are divided by it. It has no effect
    /// while the constraint is Flexible.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set => Set(ref _constraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = RectChildren.Count;
        int minColumns, preferredColumns;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            minColumns = preferredColumns = _constraintCount;
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            // Rounds up to whole columns: 7 children in 3 rows need 3. The small subtraction keeps
            // an exact quotient such as 6 / 3 from being pushed up a column by rounding error.
            minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        }
        else
        {
            // A flexible grid can shrink to a single column but prefers a roughly square shape: 10
            // children have a root of about 3.16 and so ask for 4 columns.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
        }

        // One spacing is taken off because n columns have n - 1 gaps: 3 columns of 100 with
        // spacing 10 need 330 - 10 = 320.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count;
        int minRows;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            minRows = _constraintCount;
        }
        else
        {
            // Uses the rectangle's current width, so the horizontal layout has to be applied
            // before this runs; otherwise the height would be reported for an outdated number of
            // columns.
            float width = RectTransform.Size.X;
            // Spacing is added to the width because the last column has no gap after it. A width
            // of 320 with cells of 100 and spacing 10 gives 330 / 110 = 3 columns, and 7 children
            // then need 3 rows. The 0.001 stops an exact fit from rounding down to one column
            // fewer.
            int columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = (int)MathF.Ceiling(count / (float)columns);
        }

        float space = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    /// <summary>
    /// The horizontal pass only gives the children their cell size. Positions on both axes wait for
    /// the vertical pass, because the number of columns and rows can depend on the final width and
    /// height together.
    /// </summary>
    private void SetCellsAlongAxis(int axis)
    {
        int count = RectChildren.Count;
        if (count == 0)
        {
            // Nothing to place; the row and column counts below need at least one cell.
            return;
        }

        if (axis == 0)
        {
            foreach (var child in RectChildren)
            {
                // Pivot and anchored position are handed back unchanged here; the vertical pass
                // overwrites the position.
                child.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), child.Pivot, child.AnchoredPosition, _cellSize);
            }

            return;
        }

        var size = RectTransform.Size;
        int cellsX, cellsY;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = _constraintCount;
            // Integer division rounded up: 7 children in 3 columns give 2 + 1 = 3 rows, and a
            // count that fits in one row gives 1.
            cellsY = count > cellsX ? count / cellsX + (count % cellsX > 0 ? 1 : 0) : 1;
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            cellsY = _constraintCount;
            cellsX = count > cellsY ? count / cellsY + (count % cellsY > 0 ? 1 : 0) : 1;
        }
        else
        {
            // When cell plus spacing is zero or negative, cells never use up the width, so the
            // count is unlimited and the division is skipped. The clamps below bring the number
            // back to what the children need.
            cellsX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellsY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }

        int cornerX = (int)_startCorner % 2;
        int cornerY = (int)_startCorner / 2;
        // perMainAxis is how many cells are filled before wrapping; actualX and actualY are the
        // extent of the block to be aligned. They are capped by the number of children, so 3
        // children where 5 columns fit are aligned as a block of 3 by 1, not as a row with two
        // empty cells.
        int perMainAxis, actualX, actualY;
        int safeCount = Math.Max(1, count);
        if (_startAxis == GridAxis.Horizontal)
        {
            perMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, safeCount);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(count / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, safeCount);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(count / (float)perMainAxis));
        }

        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int px, py;
            // With 3 cells per line, child 5 lands in column 2, row 1 when rows are filled first,
            // and in column 1, row 2 when columns are.
            if (_startAxis == GridAxis.Horizontal)
            {
                px = i % perMainAxis;
                py = i / perMainAxis;
            }
            else
            {
                px = i / perMainAxis;
                py = i % perMainAxis;
            }

            // Mirrors the column for a right-hand start corner: in a block 3 wide, column 0
            // becomes 2. An incomplete last row then sits against the right side.
            if (cornerX == 1)
            {
                px = actualX - 1 - px;
            }

            if (cornerY == 1)
            {
                py = actualY - 1 - py;
            }

            SetChildAlongAxis(RectChildren[i], 0, start.X + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            SetChildAlongAxis(RectChildren[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}

/// <summary>
/// Sizes its own rectangle to its layout content (a group on the same object, or a text) along each axis it
/// fits. Subclasses can change the size it picks (<see cref="GetFitSize"/>), for example to cap it.
/// </summary>
public class ContentSizeFitter : Component, ILayoutSelfController, IRectTransformDimensionsHandler
{
    /// <summary>
    /// Both axes start as Unconstrained, the enum's zero value, so a newly added fitter changes
    /// nothing until a mode is set.
    /// </summary>
    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode HorizontalFit
    {
        get => _horizontal;
        set
        {
            if (_horizontal != value)
            {
                _horizontal = value;
                SetDirty();
            }
        }
    }

    public FitMode VerticalFit
    {
        get => _vertical;
        set
        {
            if (_vertical != value)
            {
                _vertical = value;
                SetDirty();
            }
        }
    }

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>
    /// Reads sizes derived from the content, so the horizontal calculation of a group on the same
    /// object must already have run in this rebuild.
    /// </summary>
    public void SetLayoutHorizontal() => Fit(RectAxis.Horizontal, _horizontal);

    public void SetLayoutVertical() => Fit(RectAxis.Vertical, _vertical);

    /// <summary>
    /// Unlike LayoutGroup, this marks the layout whether or not the parent has a group.
    /// </summary>
    public void OnRectTransformDimensionsChange() => SetDirty();

    /// <summary>The size the fitter gives the axis; the base returns the content's minimum or preferred size.</summary>
    protected virtual float GetFitSize(RectAxis axis, FitMode mode) =>
        mode == FitMode.MinSize
            ? LayoutUtility.GetMinSize(RectTransform, (int)axis)
            : LayoutUtility.GetPreferredSize(RectTransform, (int)axis);

    protected void SetDirty()
    {
        if (IsActiveAndEnabled && Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    protected internal override void Awake() => RectTransform.Of(SceneObject);

    protected internal override void OnEnable() => SetDirty();

    /// <summary>
    /// Bypasses SetDirty, whose active check could drop the request while the component is being
    /// disabled.
    /// </summary>
    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    /// <summary>
    /// Unconstrained returns before GetFitSize, so an override called from here receives only
    /// MinSize or PreferredSize.
    /// </summary>
    private void Fit(RectAxis axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        RectTransform.SetSizeWithCurrentAnchors(axis, GetFitSize(axis, mode));
    }
}
