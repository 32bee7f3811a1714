/*
 * Builds a demo scene of UI widgets in code and animates it. Register stores the sprite drawings
 * and a scene builder; Build runs later, when that scene is loaded, and assembles a canvas, a
 * dimmed backdrop and one popup panel whose sections come from separate builder methods. A
 * director component on the canvas receives the progress fill, its label and the quest rows, then
 * drives the bar and the label. Sprite names and their order in the text sprite table tie the
 * drawings, the rich text tags and the quest currencies together.
 */
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;
using Palette = Rondo.UI.UiPalette;

namespace Rondo.Desktop.Demos;

/// <summary>
/// The UI toolkit's showcase: a popup-like panel with a title, rich text, a filled progress bar animated by a
/// routine, a tab toggle group, a scroll view of pooled quest rows, buttons shown in each of their states, a
/// dropdown with glyph options, an integer field, and a buy button priced "&lt;sprite=1&gt; 500".
/// </summary>
public static class UiDemo
{
    public const string SceneName = "UiDemo";

    /// <summary>
    /// Names under which RegisterSprites stores the drawings. Only coin, gem and star also go into
    /// the text sprite table; sword and shield serve as dropdown glyphs.
    /// </summary>
    public const string CoinSprite = "demo/coin";
    public const string GemSprite = "demo/gem";
    public const string StarSprite = "demo/star";
    public const string SwordSprite = "demo/sword";
    public const string ShieldSprite = "demo/shield";

    /// <summary>Registers the scene and returns its name, ready for <see cref="EngineHost.Boot"/>.</summary>
    public static string Register(EngineHost host)
    {
        // Sprites are registered before the scene can be built, because Build and its helpers
        // refer to them by name only.
        RegisterSprites();
        host.Scenes.RegisterBuilder(SceneName, _ => Build());
        return SceneName;
    }

    /// <summary>
    /// Scene builder callback. The director is added early because the footer's buy button captures
    /// it, while its fields are filled as the sections that produce them are built.
    /// </summary>
    private static void Build()
    {
        // The order fixes the tag numbers: sprite=0 is the coin, 1 the gem and 2 the star.
        // Reordering changes the caption, the buy price and the claim labels, and QuestRows.Show
        // must be changed to match.
        TextSprites.SetTable(CoinSprite, GemSprite, StarSprite);
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Background = Palette.Background;

        var canvas = UIFactory.CreateCanvas("Canvas");
        var root = canvas.RectTransform;
        // The director sits on the canvas, not on the popup, so deactivating the popup does not
        // deactivate the object that carries the animation.
        var director = canvas.SceneObject.AddComponent<UiDemoDirector>();

        var dim = UIFactory.CreateImage("Dim", root, Palette.Dim);
        dim.RectTransform.Stretch();

        var reopen = UIFactory.CreateButton("Reopen", root, "Show the popup", Palette.Amber, Palette.DarkText);
        reopen.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 120));
        // Starts hidden because the popup starts visible; the two listeners in BuildHeader keep
        // one of them active at a time.
        reopen.SceneObject.SetActive(false);

        var panel = UIFactory.CreateImage("Popup", root, Palette.Panel, 48);
        panel.OutlineWidth = 4;
        panel.OutlineColor = Palette.PanelEdge;
        var shadow = panel.SceneObject.AddComponent<Shadow>();
        shadow.Offset = new Vector2(0, -18);
        shadow.Softness = 40;
        shadow.EffectColor = new Color(0, 0, 0, 0.55f);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 1640));
        var p = panel.RectTransform;

        BuildHeader(p, panel.SceneObject, reopen);
        // The label comes back through an out argument written straight into the director, which
        // needs ProgressLabel to be a field rather than a property.
        director.ProgressFill = BuildProgress(p, out director.ProgressLabel);
        BuildTabs(p);
        director.Rows = BuildQuestList(p);
        BuildStates(p);
        BuildControls(p);
        BuildFooter(p, director);
    }

    /// <summary>
    /// Makes a section strip anchored to the panel's top edge and stretched across it, 40 units in
    /// from either side: 860 wide on the 940 panel. Callers choose top and height by hand, so a
    /// taller section means moving those below it. Tabs, for example, spans 366 to 466 and Quests
    /// starts at 494, a gap of 28.
    /// </summary>
    private static RectTransform Row(RectTransform panel, string name, float top, float height)
    {
        var rt = UIFactory.Create(name, panel);
        rt.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -top), new Vector2(-80, height));
        return rt;
    }

    /// <summary>
    /// Lays the title, close button and subtitle above the first section, and links the close and
    /// reopen buttons. The title spans 36 to 132 from the top and the subtitle 138 to 194, ahead of
    /// the progress section at 218.
    /// </summary>
    private static void BuildHeader(RectTransform panel, SceneObject popup, Button reopen)
    {
        var title = UIFactory.CreateText("Title", panel, "Daily Shop", 68, Palette.Text, Alignment.MiddleCenter, bold: true);
        // The width of -240 leaves 120 units free on either side of the centred title, enough for
        // the close button, which takes 28 + 88 = 116 from the right edge.
        title.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(-240, 96));
        title.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -4);

        var close = UIFactory.CreateButton("Close", panel, "×", Palette.Coral, Palette.Text, fontSize: 64, cornerRadius: 0);
        // The ellipse replaces the rounded rectangle, hence the corner radius of 0 above; with the
        // equal 88 by 88 size it becomes a circle.
        close.GetComponent<Image>()!.Shape = ImageShape.Ellipse;
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-28, -28), new Vector2(88, 88));
        // The popup is deactivated, not destroyed, so claimed rows and the entered amount are
        // still there when it is shown again.
        close.OnClick.AddListener(() =>
        {
            popup.SetActive(false);
            reopen.SceneObject.SetActive(true);
        });
        reopen.OnClick.AddListener(() =>
        {
            reopen.SceneObject.SetActive(false);
            popup.SetActive(true);
        });

        var subtitle = UIFactory.CreateText(
            "Subtitle",
            panel,
            "Fresh offers every day: <color=#FFC145><b>gold</b></color>, <color=#5AA9F0><b>gems</b></color> and <size=30>small print</size>",
            36,
            Palette.MutedText);
        subtitle.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -138), new Vector2(-80, 56));
    }

    /// <summary>
    /// Returns the fill image whose FillAmount is the bar's value, and hands out the percent text;
    /// the director updates both. The caption gives up 200 units of width on the right, exactly
    /// what the percent text occupies.
    /// </summary>
    private static Image BuildProgress(RectTransform panel, out Text percent)
    {
        var row = Row(panel, "Progress", 218, 120);
        var caption = UIFactory.CreateText("Caption", row, "<sprite=2> Chest progress", 38, Palette.Text, Alignment.UpperLeft, bold: true);
        caption.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(-200, 56));
        percent = UIFactory.CreateText("Percent", row, "0%", 38, Palette.Amber, Alignment.UpperRight, bold: true);
        percent.RectTransform.SetPlacement(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(200, 56));

        var track = UIFactory.CreateImage("Track", row, Palette.Track, 24);
        track.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 48));
        var fill = UIFactory.CreateImage("Fill", track.RectTransform, Palette.Teal, 20);
        // An inset of 4 with radius 20 follows the track's radius of 24, so the visible border
        // stays even around the corners.
        fill.RectTransform.Stretch(4, 4, 4, 4);
        // A filled image is cut off according to FillAmount, so the animation changes one number
        // and leaves the rectangle's size alone.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.35f;
        return fill;
    }

    /// <summary>
    /// Builds three toggles in one group over a shared rounded track. The row is 100 high with 8 of
    /// padding, which leaves tabs 84 high; the radii of 50 and 42 are half of those heights, giving
    /// pill shapes.
    /// </summary>
    private static void BuildTabs(RectTransform panel)
    {
        var row = Row(panel, "Tabs", 366, 100);
        var track = UIFactory.CreateImage("Track", row, Palette.Track, 50);
        track.RectTransform.Stretch();
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Padding = RectOffset.All(8);
        layout.Spacing = 8;
        var group = row.SceneObject.AddComponent<ToggleGroup>();
        // The track is a child of the same row as the tabs; without this the layout group would
        // give it a slot as a fourth item instead of leaving it stretched behind them.
        track.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;

        foreach (var name in new[] { "Daily", "Weekly", "Events" })
        {
            var tab = UIFactory.Create(name, row);
            // The transparent image gives the tab a surface to receive taps, since the highlight
            // above it has its raycast target turned off.
            tab.SceneObject.AddComponent<Image>().Color = Color.Clear;
            var toggle = tab.SceneObject.AddComponent<Toggle>();
            var on = UIFactory.CreateImage("On", tab, Palette.Sky, 42);
            on.RectTransform.Stretch();
            on.RaycastTarget = false;
            var label = UIFactory.CreateText("Label", tab, name, 38, Palette.Text, Alignment.MiddleCenter, bold: true);
            label.RectTransform.Stretch();
            // The highlight is the toggle's graphic and so displays the on state; the colour
            // transition is turned off so that it alone marks the selected tab.
            toggle.Graphic = on;
            toggle.Transition = Transition.None;
            toggle.Group = group;
        }

        // Called after the loop because the group can settle its selection only among toggles that
        // have already joined it.
        group.EnsureValidState();
    }

    /// <summary>
    /// Builds the scroll view and fills it through QuestRows. Twelve rows of 124, eleven gaps of 14
    /// and 16 of padding come to 1658, against a viewport of 640 - 24 = 616, so the list has to
    /// scroll.
    /// </summary>
    private static QuestRows BuildQuestList(RectTransform panel)
    {
        var row = Row(panel, "Quests", 494, 640);
        var frame = UIFactory.CreateImage("Frame", row, Palette.Track, 32);
        frame.RectTransform.Stretch();
        var scroll = UIFactory.CreateScrollView("Scroll", row, vertical: true);
        scroll.RectTransform.Stretch(12, 12, 12, 12);
        var content = scroll.Content!;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(8, 8, 8, 8);
        column.Spacing = 14;
        // Rows keep the preferred height set in Make instead of being stretched to share the
        // column.
        column.ChildForceExpandHeight = false;
        // Sizes the content to the total height of its rows, which gives the scroll view its
        // scrolling range.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;

        var rows = new QuestRows(content);
        string[] names = { "Defeat 30 slimes", "Win 3 battles", "Open a chest", "Upgrade a weapon", "Use the magnet 5 times", "Clear chapter 2", "Collect 500 coins", "Swipe a hero 10 times", "Beat a boss", "Play 2 dungeon stages", "Equip new gear", "Log in tomorrow" };
        for (int i = 0; i < names.Length; i++)
        {
            // Rewards rise by 40 and currencies rotate: index 4 shows 200 with currency 1, the
            // gem.
            rows.Show(i, names[i], (i + 1) * 40, i % 3);
        }

        return rows;
    }

    /// <summary>
    /// Shows one sample button per selection state, each labelled with the enum name.
    /// </summary>
    private static void BuildStates(RectTransform panel)
    {
        var row = Row(panel, "States", 1162, 96);
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 16;
        foreach (var state in new[] { SelectionState.Normal, SelectionState.Highlighted, SelectionState.Pressed, SelectionState.Selected, SelectionState.Disabled })
        {
            var image = UIFactory.CreateImage(state.ToString(), row, Palette.Lavender, 30);
            var button = image.SceneObject.AddComponent<FixedStateButton>();
            button.Shown = state;
            button.TargetGraphic = image;
            var label = UIFactory.CreateText("Label", image.RectTransform, state.ToString(), 24, Palette.Text, Alignment.MiddleCenter, bold: true);
            label.RectTransform.Stretch(4, 4, 0, 0);
            // Five buttons and four gaps of 16 share 860 units, about 159 each, so a long name
            // such as Highlighted may run past its box rather than wrap.
            label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        }
    }

    /// <summary>
    /// Splits the row at 58 percent between dropdown and field. Each is 10 units narrower than its
    /// share and pinned to its outer edge, which leaves a gap of 20 between them.
    /// </summary>
    private static void BuildControls(RectTransform panel)
    {
        var row = Row(panel, "Controls", 1290, 110);
        var dropdown = UIFactory.CreateDropdown("Weapon", row, Palette.Row, Palette.Text);
        dropdown.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(0.58f, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-10, 0));
        dropdown.ListColor = Palette.PanelEdge;
        dropdown.ItemColor = Palette.Row;
        dropdown.SelectedItemColor = Palette.Sky.WithAlpha(0.45f);
        dropdown.AddOptions(new[]
        {
            new DropdownOption("Sword", SwordSprite),
            new DropdownOption("Shield", ShieldSprite),
            new DropdownOption("Lucky star", StarSprite),
            new DropdownOption("Plain option"),
        });

        var field = UIFactory.CreateInputField("Amount", row, "Amount", Palette.Row, Palette.Text);
        field.RectTransform.SetPlacement(new Vector2(0.58f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-10, 0));
        field.CharacterLimit = 6;
        // Sets the initial amount without raising the field's change notification.
        field.SetTextWithoutNotify("3");
        field.OnEndEdit.AddListener(v => Log.Info($"Amount entered: {v}"));
    }

    /// <summary>
    /// Splits the row at 40 percent in the same way, with 12 units taken from each button for a gap
    /// of 24. The buy price uses tag 1, the gem.
    /// </summary>
    private static void BuildFooter(RectTransform panel, UiDemoDirector director)
    {
        var row = Row(panel, "Footer", 1440, 140);
        var cancel = UIFactory.CreateButton("Cancel", row, "Later", Palette.PanelEdge, Palette.Text, fontSize: 46, cornerRadius: 40);
        cancel.RectTransform.SetPlacement(new Vector2(0, 0), new Vector2(0.4f, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(-12, 0));

        var buy = UIFactory.CreateButton("Buy", row, "<sprite=1> 500", Palette.Amber, Palette.DarkText, fontSize: 52, cornerRadius: 40);
        buy.RectTransform.SetPlacement(new Vector2(0.4f, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-12, 0));
        buy.SceneObject.AddComponent<Shadow>().Offset = new Vector2(0, -8);
        buy.OnClick.AddListener(() => director.Bought());
    }

    /// <summary>
    /// Draws the five sprites in coordinates centred on zero and reaching at most 0.5 from it.
    /// Later shapes paint over earlier ones, so the order within each drawing matters. The Exists
    /// checks let Register be called again without registering a name twice.
    /// </summary>
    private static void RegisterSprites()
    {
        if (!SpriteLibrary.Exists(CoinSprite))
        {
            SpriteLibrary.Register(CoinSprite, p =>
            {
                p.Circle(Vector2.Zero, 0.46f, Color.Hex("#C98A12"));
                // The lighter disc is smaller and raised by 0.03, leaving a dark rim 0.07 thick at
                // the bottom and only 0.01 at the top, which reads as thickness.
                p.Circle(new Vector2(0, 0.03f), 0.42f, Palette.Amber);
                p.Ring(new Vector2(0, 0.03f), 0.3f, 0.06f, Color.Hex("#E0A52A"));
                p.Circle(new Vector2(-0.14f, 0.18f), 0.07f, Color.White.WithAlpha(0.7f));
            });
        }

        if (!SpriteLibrary.Exists(GemSprite))
        {
            SpriteLibrary.Register(GemSprite, p =>
            {
                Vector2[] outline = { new(0, -0.46f), new(0.44f, 0.08f), new(0.26f, 0.36f), new(-0.26f, 0.36f), new(-0.44f, 0.08f) };
                Vector2[] top = { new(-0.26f, 0.36f), new(0.26f, 0.36f), new(0.44f, 0.08f), new(-0.44f, 0.08f) };
                p.Polygon(outline, Color.Hex("#2F7BD0"));
                // Repeats the outline's four upper corners, so only the lower point keeps the
                // darker blue.
                p.Polygon(top, Palette.Sky);
                Vector2[] shine = { new(-0.12f, 0.3f), new(0.04f, 0.3f), new(-0.06f, 0.14f) };
                p.Polygon(shine, Color.White.WithAlpha(0.75f));
            });
        }

        if (!SpriteLibrary.Exists(StarSprite))
        {
            SpriteLibrary.Register(StarSprite, p =>
            {
                p.Polygon(Shapes.Star(5, 0.5f, 0.22f), Color.Hex("#C98A12"));
                p.Polygon(Shapes.Star(5, 0.42f, 0.18f), Palette.Amber);
            });
        }

        if (!SpriteLibrary.Exists(SwordSprite))
        {
            SpriteLibrary.Register(SwordSprite, p =>
            {
                p.Line(new Vector2(-0.3f, -0.3f), new Vector2(0.36f, 0.36f), 0.12f, Color.Hex("#DDE6F5"));
                // The guard runs at right angles to the blade and crosses it at (-0.14, -0.14).
                p.Line(new Vector2(-0.3f, 0.02f), new Vector2(0.02f, -0.3f), 0.1f, Palette.Amber);
                // Painted last so that the grip covers the blade's lower end, which starts at
                // -0.3, inside the grip's span.
                p.Line(new Vector2(-0.42f, -0.42f), new Vector2(-0.22f, -0.22f), 0.12f, Color.Hex("#8A5A2B"));
            });
        }

        if (!SpriteLibrary.Exists(ShieldSprite))
        {
            SpriteLibrary.Register(ShieldSprite, p =>
            {
                Vector2[] shape = { new(0, -0.46f), new(0.38f, -0.12f), new(0.38f, 0.38f), new(-0.38f, 0.38f), new(-0.38f, -0.12f) };
                p.Polygon(shape, Palette.Teal);
                // The same outline drawn smaller, leaving a rim 0.12 wide at the top and sides.
                Vector2[] inner = { new(0, -0.32f), new(0.26f, -0.08f), new(0.26f, 0.26f), new(-0.26f, 0.26f), new(-0.26f, -0.08f) };
                p.Polygon(inner, Color.Hex("#2A9C8E"));
            });
        }
    }

    /// <summary>Quest rows made once and reused: <see cref="Show"/> takes a free row (or makes one) and fills it.</summary>
    internal sealed class QuestRows
    {
        private readonly RectTransform _content;
        /// <summary>
        /// Position in this list is the row's index; rows are added at the end and none is removed.
        /// </summary>
        private readonly List<RectTransform> _rows = new();

        public QuestRows(RectTransform content) => _content = content;

        public IReadOnlyList<RectTransform> Rows => _rows;

        /// <summary>
        /// Fills the row at that index, first creating rows up to it: index 3 on an empty pool
        /// makes rows 0 to 3, and the skipped ones stay blank until shown. A negative index throws
        /// at the list access. Currency should be 0 to 2, because it is also the tag number in the
        /// claim label, while the icon falls back to the star for other values.
        /// </summary>
        public void Show(int index, string title, int reward, int currency)
        {
            while (_rows.Count <= index)
            {
                _rows.Add(Make(_rows.Count));
            }

            var row = _rows[index];
            row.SceneObject.SetActive(true);
            // The lookups go by child name and assume success, so the names given in Make must
            // stay the same as those used here.
            row.Find("Title")!.SceneObject.GetComponent<Text>()!.Value = title;
            row.Find("Icon")!.SceneObject.GetComponent<Image>()!.Sprite = currency switch { 0 => CoinSprite, 1 => GemSprite, _ => StarSprite };
            var claim = row.Find("Claim")!.SceneObject.GetComponent<Button>()!;
            // Undoes an earlier claim on a reused row; the label is rewritten below for the same
            // reason.
            claim.Interactable = true;
            claim.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value = $"<sprite={currency}> {reward}";
        }

        /// <summary>
        /// Creates an empty row under the content; the argument only goes into the object's name.
        /// </summary>
        private RectTransform Make(int i)
        {
            var bg = UIFactory.CreateImage("Row " + i, _content, Palette.Row, 26);
            bg.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 124;
            var rt = bg.RectTransform;

            var iconBack = UIFactory.CreateImage("IconBack", rt, Palette.Track, 0);
            iconBack.Shape = ImageShape.Ellipse;
            iconBack.RaycastTarget = false;
            iconBack.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(88, 88));
            var icon = UIFactory.CreateSprite("Icon", rt, CoinSprite);
            icon.RaycastTarget = false;
            // Centred on the disc behind it: 34 + 30 and 20 + 44 both give 64 from the left edge.
            icon.RectTransform.SetPlacement(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(60, 60));

            var title = UIFactory.CreateText("Title", rt, string.Empty, 36, Palette.Text, Alignment.MiddleLeft, bold: true);
            // The margins clear the neighbours: the disc ends at 108 on the left, and the claim
            // button takes 18 + 220 = 238 on the right.
            title.RectTransform.Stretch(128, 260, 0, 0);
            title.HorizontalOverflow = HorizontalWrapMode.Overflow;

            var claim = UIFactory.CreateButton("Claim", rt, string.Empty, Palette.Teal, Palette.DarkText, fontSize: 34, cornerRadius: 30);
            claim.RectTransform.SetPlacement(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(220, 84));
            // Attached once at creation, not in Show, so reusing a row does not stack up
            // listeners. A claim locks the button and changes its label until Show fills the row
            // again.
            claim.OnClick.AddListener(() =>
            {
                claim.Interactable = false;
                claim.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Value = "✓ Done";
            });
            return rt;
        }
    }

    /// <summary>A button that always shows one state, to show the five states side by side.</summary>
    internal sealed class FixedStateButton : Button
    {
        public SelectionState Shown { get; set; }

        /// <summary>
        /// Ignores pointer and selection input when the state is worked out, so the result is
        /// whatever BuildStates assigned.
        /// </summary>
        protected override SelectionState ComputeState() => Shown;

        protected override void DoStateTransition(SelectionState state, bool instant)
        {
            // Stronger tints than the defaults so the difference reads at a glance.
            if (TargetGraphic == null)
            {
                // BuildStates assigns the target after adding the component, so a transition
                // arriving in between has nothing to tint.
                return;
            }

            // Normal falls to the default white, which leaves the image's own colour; Disabled is
            // the only tint that also lowers the alpha.
            var tint = state switch
            {
                SelectionState.Highlighted => new Color(1.15f, 1.15f, 1.15f),
                SelectionState.Pressed => new Color(0.7f, 0.7f, 0.75f),
                SelectionState.Selected => new Color(0.85f, 1.1f, 1.1f),
                SelectionState.Disabled => new Color(0.55f, 0.55f, 0.6f, 0.55f),
                _ => Color.White,
            };
            // The duration is 0 whatever the instant argument says, as a sample has no change of
            // state to animate.
            TargetGraphic.CrossFadeColor(tint, 0);
        }
    }

    /// <summary>Animates the progress bar with a routine and reacts to the buy button.</summary>
    internal sealed class UiDemoDirector : Component
    {
        /// <summary>
        /// Must be set before Start, which reads it once and sets up no animation if it is null.
        /// </summary>
        public Image? ProgressFill;
        public Text? ProgressLabel;
        public QuestRows? Rows;

        /// <summary>
        /// Called by the buy button. Adds a fifth of the bar and stops at full: 0.35 becomes 0.55,
        /// and 0.9 becomes 1.
        /// </summary>
        public void Bought()
        {
            Log.Info("Bought for 500 gems.");
            if (ProgressFill != null)
            {
                ProgressFill.FillAmount = MathF.Min(1f, ProgressFill.FillAmount + 0.2f);
            }
        }

        protected override void Start()
        {
            if (ProgressFill == null)
            {
                return;
            }

            // Fill the bar, hold it full, empty it, and go round again: one looping sequence.
            var fill = ProgressFill;
            // One pass takes 4 + 0.8 + 0.35 + 0.2 = 5.35 seconds. The local variable keeps the
            // callbacks on the image found here, even if the field is assigned again later.
            Tween.Sequence()
                .Append(Tween.To(() => fill.FillAmount, v => fill.FillAmount = v, 1f, 4f).SetEase(Ease.InOutSine))
                .AppendInterval(0.8f)
                .Append(Tween.To(() => fill.FillAmount, v => fill.FillAmount = v, 0f, 0.35f).SetEase(Ease.InQuad))
                .AppendInterval(0.2f)
                .SetLoops(-1)
                .SetTarget(this);
        }

        /// <summary>
        /// The label is recomputed on every update from FillAmount, so it follows the animation and
        /// Bought without either having to notify it.
        /// </summary>
        protected override void Update() => UpdateLabel();

        private void UpdateLabel()
        {
            if (ProgressLabel != null && ProgressFill != null)
            {
                // Rounds to whole percent, so 0.996 already reads 100%.
                ProgressLabel.Value = $"{MathF.Round(ProgressFill.FillAmount * 100f)}%";
            }
        }
    }
}
