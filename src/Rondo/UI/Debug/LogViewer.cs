/*
 * Shows a snapshot of the engine's recent log on a sheet that is built once and then switched on
 * and off. Create builds the objects and leaves the sheet inactive; the bus event leads to Open,
 * which refills the text through Refresh and Format before showing it. Lines logged while the
 * sheet is open appear only at the next Open. The open state is also kept in static scoped flags,
 * so back-key handling can ask ConsumesBackKey without a reference to the viewer.
 */
using System.Numerics;
using System.Text;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>
/// The in-game log viewer: a full-screen sheet over the popups that lists the newest lines of the engine's log
/// ring, coloured by level. Opened by <see cref="EventRequestShowLogViewer"/>; its close button and Escape close it.
/// </summary>
public sealed class LogViewer : Component
{
    public const int ShownLines = 150;

    private static readonly EngineScoped<Flags> Scoped = new(static () => new Flags());
    private SubscriptionToken? _token;

    public SceneObject? Sheet { get; set; }

    public Text? Lines { get; set; }

    public ScrollRect? Scroll { get; set; }

    public Button? CloseButton { get; set; }

    /// <summary>The viewer is open, or closed by the back key in this frame (the back key then reaches no popup).</summary>
    public static bool ConsumesBackKey => Scoped.Value.Open || Scoped.Value.ClosedFrame == Time.FrameCount;

    /// <summary>
    /// Reads the sheet itself, while ConsumesBackKey reads the flag, so Open and Close must change
    /// both together.
    /// </summary>
    public bool IsOpen => Sheet != null && Sheet.ActiveSelf;

    public void Open()
    {
        // Create assigns Sheet only after adding the component; a request before that does
        // nothing.
        if (Sheet == null)
        {
            return;
        }

        Refresh();
        Transform.SetAsLastSibling();
        Sheet.SetActive(true);
        Scoped.Value.Open = true;
        if (Scroll != null)
        {
            // The newest lines end the text, so each opening starts at that end, not where the
            // last reading stopped.
            Scroll.VerticalNormalizedPosition = 0f;
        }
    }

    public void Close()
    {
        Sheet?.SetActive(false);
        Scoped.Value.Open = false;
    }

    /// <summary>The shown text: the newest lines, oldest first, each tinted by its level.</summary>
    public static string Format(IReadOnlyList<LogEntry> entries, int maxLines = ShownLines)
    {
        var text = new StringBuilder();
        // With 400 entries and a limit of 150 this starts at 250; with 20 entries, -130 is raised
        // to 0.
        int start = Math.Max(0, entries.Count - maxLines);
        for (int i = start; i < entries.Count; i++)
        {
            var e = entries[i];
            string color = e.Level switch
            {
                LogLevel.Error => "#FF6F61",
                LogLevel.Warning => "#FFC145",
                LogLevel.Debug => "#8C9CC6",
                _ => "#F6F0E1",
            };
            // The label parses rich text, so a logged "<b>" would act as a tag; "List<int>" is
            // shown as "List‹int>".
            var line = e.ToString().Replace("<", "‹", StringComparison.Ordinal);
            text.Append("<color=").Append(color).Append('>').Append(line).Append("</color>\n");
        }

        return text.Length == 0 ? "The log is empty." : text.ToString();
    }

    protected override void Awake()
    {
        _token = ViewEventBus.Subscribe<EventRequestShowLogViewer>(_ => Open());
    }

    protected override void Update()
    {
        if (IsOpen && Runtime.Input.BackPressed)
        {
            Close();
            // Close has just cleared Open, so the frame number keeps ConsumesBackKey true until
            // the frame ends: closed in frame 500, it is false again in 501.
            Scoped.Value.ClosedFrame = Time.FrameCount;
        }
    }

    protected override void OnDestroy()
    {
        ViewEventBus.Unsubscribe(_token);
        _token = null;
        // The flags are static and outlive the viewer; left true, Open would keep consuming the
        // back key.
        Scoped.Value.Open = false;
    }

    private void Refresh()
    {
        if (Lines != null)
        {
            Lines.Value = Format(Log.Recent());
            float height = Lines.PreferredHeight + 24;
            if (Lines.Transform is RectTransform rect)
            {
                rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
            }

            // Text needing 1000 gets a label of 1024 and content of 1048; the label sits 12 below
            // the top, leaving 12 beneath it.
            Scroll?.Content?.SetSizeWithCurrentAnchors(RectAxis.Vertical, height + 24);
        }
    }

    /// <summary>Builds the viewer under the interface root, closed.</summary>
    public static LogViewer Create(RectTransform parent)
    {
        var root = UIFactory.Create("LogViewer", parent).Stretch();
        var viewer = root.SceneObject.AddComponent<LogViewer>();
        var sheet = UIFactory.CreateImage("Sheet", root, UiPalette.Track.WithAlpha(0.96f));
        sheet.RectTransform.Stretch();
        var title = UIFactory.CreateText("Title", sheet.RectTransform, "Log", 64, UiPalette.Text, Alignment.MiddleLeft, bold: true);
        title.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(-120, 100));
        var close = PopupTemplate.CreateRoundButton("Close", sheet.RectTransform, UiSprites.Close, UiPalette.Coral, 96);
        close.RectTransform.Place(new Vector2(1, 1), new Vector2(-36, -40), new Vector2(96, 96));

        var frame = UIFactory.CreateImage("Frame", sheet.RectTransform, UiPalette.Panel, 28);
        frame.RectTransform.Stretch(40, 40, 40, 180);
        var scroll = UIFactory.CreateScrollView("Scroll", frame.RectTransform, vertical: true);
        scroll.RectTransform.Stretch(16, 16, 16, 16);
        var lines = UIFactory.CreateText("Lines", scroll.Content!, string.Empty, 28, UiPalette.Text, Alignment.UpperLeft);
        lines.RectTransform.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-24, 400));
        // Without this the colour tags from Format would show as plain text.
        lines.RichText = true;
        close.OnClick.AddListener(viewer.Close);

        viewer.Sheet = sheet.SceneObject;
        viewer.Lines = lines;
        viewer.Scroll = scroll;
        viewer.CloseButton = close;
        // Only the sheet is switched off; the root stays active, so the viewer keeps updating.
        sheet.SceneObject.SetActive(false);
        return viewer;
    }

    private sealed class Flags
    {
        public bool Open;
        /// <summary>
        /// Starts at -1 because 0 could equal a real frame count and report a close that never
        /// happened.
        /// </summary>
        public int ClosedFrame = -1;
    }
}
