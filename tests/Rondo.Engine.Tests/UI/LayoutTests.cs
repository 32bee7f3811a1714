using System.Numerics;
using Rondo.Engine.UI;

namespace Rondo.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Needs a child whose parent is a RectTransform; the cast throws for a plain Transform parent.
    /// Going through world corners keeps the result independent of the child's own anchors and
    /// pivot.
    /// </summary>
    private static Rect Local(RectTransform child)
    {
        // The child's rectangle in its parent's space, lower-left origin of the parent.
        var parent = (RectTransform)child.Parent!;
        var c = child.GetWorldCorners();
        // InverseTransformPoint measures from the parent's pivot, so subtracting Rect.Min moves
        // the origin to the lower-left corner. Corner 0 is the lower-left and corner 2 the
        // upper-right.
        var min = parent.InverseTransformPoint(c[0]) - parent.Rect.Min;
        var max = parent.InverseTransformPoint(c[2]) - parent.Rect.Min;
        return Rect.FromMinMax(min, max);
    }

    [Fact]
    public void A_vertical_group_stacks_children_with_padding_spacing_and_text_preferred_heights()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.At(UIFactory.Create("Panel", ui.Root), 0, 0, 500, 400);
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        // The arguments are left, right, top, bottom: the expected child width is 500 - 10 - 20 =
        // 470, and the first child's top edge lies 30 below the panel's.
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5;
        // Without this the spare height would be shared among the children, and the text rows
        // would not keep their preferred heights.
        group.ChildForceExpandHeight = false;
        var first = UIFactory.CreateText("First", panel, "abcd", 40, Color.Black);
        var second = UIFactory.CreateText("Second", panel, "ab", 20, Color.Black);

        ui.Step();

        // Size 40 gives a 48-high line, so Y is 400 - 30 - 48 = 322. The second line is 24 high
        // and sits one spacing lower: 322 - 5 - 24 = 293.
        RectTransformTests.AssertRect(new Rect(10, 322, 470, 48), Local(first.RectTransform));
        RectTransformTests.AssertRect(new Rect(10, 293, 470, 24), Local(second.RectTransform));
        // The widest child decides the width: "abcd" takes 4 × 20 = 80, plus the horizontal
        // padding. Heights add up instead, with a single spacing between the two rows.
        Assert.Equal(10 + 20 + 80, group.PreferredWidth);
        Assert.Equal(30 + 48 + 5 + 24 + 40, group.PreferredHeight);
    }

    [Fact]
    public void A_horizontal_group_aligns_fixed_children_and_shares_room_by_flexibility()
    {
        using var ui = new UiFixture();
        var row = UiFixture.At(UIFactory.Create("Row", ui.Root), 0, 0, 400, 200);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // With control and forced expansion off on both axes, the group moves the children but
        // leaves their SizeDelta alone.
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = Alignment.MiddleCenter;
        group.Spacing = 10;
        var a = UIFactory.Create("A", row);
        a.SizeDelta = new Vector2(100, 50);
        var b = UIFactory.Create("B", row);
        b.SizeDelta = new Vector2(60, 80);
        // An inactive child must take neither width nor spacing; if it were counted, the centred
        // pair would shift left.
        var hidden = UIFactory.Create("Hidden", row);
        hidden.SceneObject.SetActive(false);

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // The pair is 100 + 10 + 60 = 170 wide, so it starts at (400 - 170) / 2 = 115, and b
        // follows at 115 + 100 + 10 = 225. Heights are centred one by one: (200 - 50) / 2 = 75 and
        // (200 - 80) / 2 = 60.
        RectTransformTests.AssertRect(new Rect(115, 75, 100, 50), Local(a));
        RectTransformTests.AssertRect(new Rect(225, 60, 60, 80), Local(b));

        // Controlled widths: flexible 1 and 2 share the whole row.
        group.ChildControlWidth = true;
        // Zero spacing leaves the full 400 to divide by 1 + 2, which gives a one third and b two
        // thirds.
        group.Spacing = 0;
        a.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 1;
        b.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = 2;
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        Assert.Equal(400f / 3, a.Size.X, 2);
        Assert.Equal(800f / 3, b.Size.X, 2);
        // b starts exactly where a ends, so the shares leave no gap.
        Assert.Equal(400f / 3, Local(b).X, 2);
    }

    [Fact]
    public void A_grid_fills_rows_of_cells_from_its_start_corner()
    {
        using var ui = new UiFixture();
        var grid = UiFixture.At(UIFactory.Create("Grid", ui.Root), 0, 0, 300, 400);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 100);
        layout.Spacing = new Vector2(10, 10);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        // Five cells in two columns make three rows, the last one half filled.
        var cells = Enumerable.Range(0, 5).Select(i => UIFactory.Create("Cell" + i, grid)).ToList();

        ui.Step();
        // The first row hangs from the top edge: 400 - 100 = 300. The fifth cell is in the third
        // row, at 400 - 3 × 100 - 2 × 10 = 80.
        RectTransformTests.AssertRect(new Rect(0, 300, 100, 100), Local(cells[0]));
        RectTransformTests.AssertRect(new Rect(110, 300, 100, 100), Local(cells[1]));
        RectTransformTests.AssertRect(new Rect(0, 80, 100, 100), Local(cells[4]));
        Assert.Equal(3 * 100 + 2 * 10, layout.PreferredHeight);

        // The corner orders the cells; the block stays aligned to the top-left.
        layout.StartCorner = GridCorner.LowerRight;
        ui.Step();
        // Filling now runs leftwards and upwards, so the first cell takes the lower-right place of
        // the block and the fifth, alone in its row, ends at the right of the top row.
        RectTransformTests.AssertRect(new Rect(110, 80, 100, 100), Local(cells[0]));
        RectTransformTests.AssertRect(new Rect(110, 300, 100, 100), Local(cells[4]));
    }

    /// <summary>
    /// The cases cover a grid with ample room, one of zero size, and one of 50 × 50 that is smaller
    /// than its single 100 × 100 cell. Column and row counts derived from such sizes must still
    /// come out usable.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.Flexible, 300, 400)]
    [InlineData(GridConstraint.Flexible, 0, 0)]
    [InlineData(GridConstraint.FixedColumnCount, 300, 400)]
    [InlineData(GridConstraint.FixedRowCount, 50, 50)]
    public void A_grid_lays_out_no_cells_quietly_and_one_cell_even_without_room_for_it(GridConstraint constraint, float width, float height)
    {
        using var ui = new UiFixture();
        // Capture starts before the grid exists, so errors logged in the empty, one-cell and
        // emptied-again stages all reach the final assertion.
        using var log = Log.Capture();
        var grid = UiFixture.At(UIFactory.Create("Grid", ui.Root), 0, 0, width, height);
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 100);
        layout.Spacing = new Vector2(10, 10);
        layout.Constraint = constraint;
        layout.ChildAlignment = Alignment.UpperCenter;
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        ui.Step();

        var cell = UIFactory.Create("Cell", grid);
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        ui.Step();
        var placed = Local(cell);
        // The cell keeps CellSize even in the 0 × 0 grid; it overflows rather than shrinks.
        Assert.Equal(new Vector2(100, 100), placed.Size);

        // Deactivating the cell brings back the empty layout by another route: the child still
        // exists but no longer takes part.
        cell.SceneObject.SetActive(false);
        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
        ui.Step();
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_size_fitter_grows_scroll_content_to_its_rows_and_wrapped_text_reports_its_height()
    {
        using var ui = new UiFixture();
        var scroll = UIFactory.CreateScrollView("Scroll", ui.Root);
        UiFixture.At(scroll.RectTransform, 0, 0, 100, 300);
        var content = scroll.Content!;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildForceExpandHeight = false;
        // The fitter sets the content's height from the column's preferred height, so the group
        // measures and the fitter applies.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var wrapped = UIFactory.CreateText("Wrapped", content, "aaaa bbbb cccc", 20, Color.Black);
        var single = UIFactory.CreateText("Single", content, "x", 20, Color.Black);

        ui.Step();
        // At size 20 a character is 10 wide, so "aaaa bbbb" needs 90 and fits, while the whole
        // text needs 140 and wraps. Two lines of 24 make 48, and the single row brings the content
        // to 72.
        Assert.Equal(48f, wrapped.RectTransform.Size.Y, 2);
        Assert.Equal(2, wrapped.GetLayout().Lines.Count);
        Assert.Equal(72f, content.Size.Y, 2);
        Assert.Equal(24f, Local(wrapped.RectTransform).Y, 2);
        Assert.Equal(0f, Local(single.RectTransform).Y, 2);
    }

    [Fact]
    public void Changes_are_laid_out_on_the_next_frame_unless_rebuilt_at_once()
    {
        using var ui = new UiFixture();
        var panel = UiFixture.At(UIFactory.Create("Panel", ui.Root), 0, 0, 500, 500);
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        var label = UIFactory.CreateText("Label", panel, "a", 40, Color.Black);
        var below = UIFactory.CreateText("Below", panel, "b", 40, Color.Black);
        ui.Step();
        Assert.Equal(48f, label.RectTransform.Size.Y, 2);

        label.Value = "line one\nline two";
        // Setting the text alone moves nothing; the old height stands until a frame runs.
        Assert.Equal(48f, label.RectTransform.Size.Y, 2);
        ui.Step();
        Assert.Equal(96f, label.RectTransform.Size.Y, 2);
        // The second label is pushed down by the taller first one: 500 - 96 - 48 = 356.
        Assert.Equal(500f - 96 - 48, Local(below.RectTransform).Y, 2);

        label.FontSize = 20;
        // No frame runs here. The two lines shrink to 24 each, so 48 proves the rebuild measured
        // the new font size.
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        Assert.Equal(48f, label.RectTransform.Size.Y, 2);

        // Taking a child out of the layout moves the next one up.
        label.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        ui.Step();
        Assert.Equal(500f - 48, Local(below.RectTransform).Y, 2);
    }
}

/// <summary>
/// Follows a registered template from factory to click: placement must survive reparenting, layout
/// must fill in the height, and the button must react to a tap at its screen position.
/// </summary>
public sealed class TemplateUiTests
{
    [Fact]
    public void A_popup_template_keeps_its_placement_when_instantiated_under_a_canvas_and_lays_out_and_clicks()
    {
        using var ui = new UiFixture();
        ui.Engine.Host.Templates.Register("Popups/TestPopup", () =>
        {
            // The template is built with no parent, so its placement only gets a canvas to resolve
            // against once it is instantiated.
            var panel = UIFactory.CreateImage("TestPopup", null, Color.White, 30);
            // The height of 0 is a placeholder that the size fitter replaces with the column's
            // preferred height.
            panel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(600, 0));
            var column = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
            column.Padding = RectOffset.All(20);
            column.ChildForceExpandHeight = false;
            panel.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            UIFactory.CreateText("Title", panel.RectTransform, "Settings", 40, Color.Black);
            var ok = UIFactory.CreateButton("Ok", panel.RectTransform, "Ok", Color.White, Color.Black);
            ok.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
            return panel.SceneObject;
        });

        var popup = ui.Engine.Host.Templates.Instantiate("Popups/TestPopup", ui.Root)!;
        ui.Step();

        var rect = (RectTransform)popup.Transform;
        Assert.Equal(new Vector2(0, 100), rect.AnchoredPosition);
        // Top padding, the 48-high title line, the button's 100 from its LayoutElement, and bottom
        // padding: 188, with no spacing between the rows.
        Assert.Equal(20 + 48 + 100 + 20, rect.Size.Y, 2);
        var screen = RectTransformUtility.GetScreenRect(rect);
        // The window matches the 1080 × 1920 reference, so canvas units equal pixels: the centre
        // is 540 across and 960 up, raised by the offset of 100. It stays put although the height
        // grew from 0.
        Assert.Equal(540, screen.Center.X, 2);
        Assert.Equal(960 + 100, screen.Center.Y, 2);

        int clicks = 0;
        var ok = popup.Transform.Find("Ok")!.SceneObject.GetComponent<Button>()!;
        ok.OnClick.AddListener(() => clicks++);
        ui.Tap(ok.RectTransform);
        Assert.Equal(1, clicks);
    }
}
