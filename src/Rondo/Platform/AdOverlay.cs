using System.Globalization;
using System.Numerics;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.Platform;

/// <summary>
/// The local ad on screen: a full-screen panel above everything with a countdown and a close button. While it is
/// open the game's time stands still and the panel takes every touch and the back key. A rewarded video counts as
/// watched only when it is closed after its countdown has run out; its close button is there from the start, for a
/// player who gives the reward up. An interstitial reads "Close in N" while it counts down, and its close button
/// appears when the count reaches zero; the back key closes either at any time.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>Drawn above every popup and the banner.</summary>
    public const int SortingOrder = 2000;

    /// <summary>The interface layer: a touch on the overlay is a touch on the interface, never on the field.</summary>
    private const int UiLayer = 5;

    private static readonly Color Backdrop = Color.Hex("#0B1020");
    private static readonly Color CardColor = Color.Hex("#1C2747");
    private static readonly Color Accent = Color.Hex("#FFC145");
    private static readonly Color Cream = Color.Hex("#F6F0E1");
    private static readonly Color Muted = Color.Hex("#8C9CC6");

    private Text? _title;
    private Text? _countdown;
    private Image? _progress;
    private Button? _close;
    private Action<bool>? _closed;
    private bool _rewarded;
    private float _duration;
    private float _elapsed;
    private float _savedTimeScale = 1f;
    private int _shownSeconds = -1;

    /// <summary>The one overlay that is open, if any.</summary>
    public static bool IsAnyOpen => Scoped.Value.Open > 0;

    private static readonly Core.EngineScoped<Holder> Scoped = new(static () => new Holder());

    public bool IsOpen { get; private set; }

    public string Placement { get; private set; } = string.Empty;

    /// <summary>The countdown has run out: closing now counts the video as watched.</summary>
    public bool IsComplete => _elapsed >= _duration;

    public Button? CloseButton => _close;

    public static AdOverlay Create()
    {
        var canvas = UIFactory.CreateCanvas("AdOverlay", SortingOrder);
        canvas.SceneObject.DontDestroyOnLoad();
        canvas.SceneObject.Layer = UiLayer;
        var overlay = canvas.SceneObject.AddComponent<AdOverlay>();
        var root = canvas.RectTransform;

        var backdrop = UIFactory.CreateImage("Backdrop", root, Backdrop);
        backdrop.RectTransform.Stretch();
        backdrop.SceneObject.Layer = UiLayer;
        backdrop.RaycastTarget = true;

        var card = UIFactory.CreateImage("Card", root, CardColor, 56);
        card.SceneObject.Layer = UiLayer;
        card.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(900, 1100));

        var tag = UIFactory.CreateImage("Tag", card.RectTransform, Accent, 14);
        tag.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(150, 64));
        UIFactory.CreateText("AdTag", tag.RectTransform, "AD", 40, Color.Hex("#2A1E08"), Alignment.MiddleCenter, bold: true).RectTransform.Stretch();

        overlay._title = UIFactory.CreateText("Title", card.RectTransform, "Rondo Arena", 76, Cream, Alignment.MiddleCenter, bold: true);
        overlay._title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, -220), new Vector2(800, 110));
        var ball = UIFactory.CreateImage("Ball", card.RectTransform, Color.Hex("#4F8CFF"));
        ball.Shape = ImageShape.Ellipse;
        ball.OutlineWidth = 10;
        ball.OutlineColor = Color.Hex("#2B4D8C");
        ball.RaycastTarget = false;
        ball.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(260, 260));
        var blade = UIFactory.CreateSprite("Blade", ball.RectTransform, "weapon_sword", Color.White);
        blade.RaycastTarget = false;
        blade.RectTransform.Stretch(40, 40, 40, 40);
        var line = UIFactory.CreateText("Line", card.RectTransform, "Balls, blades and glory.\nA word from our sponsors.", 44, Muted, Alignment.MiddleCenter);
        line.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -160), new Vector2(780, 140));

        var track = UIFactory.CreateImage("Track", card.RectTransform, Color.Hex("#0F1630"), 18);
        track.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 230), new Vector2(720, 36));
        overlay._progress = UIFactory.CreateImage("Progress", track.RectTransform, Accent, 18);
        overlay._progress.RectTransform.SetPlacement(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);

        overlay._countdown = UIFactory.CreateText("Countdown", card.RectTransform, string.Empty, 50, Cream, Alignment.MiddleCenter, bold: true);
        overlay._countdown.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(780, 90));

        var close = UIFactory.CreateImage("AdCloseButton", root, Color.Hex("#FF6F61"));
        close.Shape = ImageShape.Ellipse;
        close.SceneObject.Layer = UiLayer;
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-90, -110), new Vector2(110, 110));
        // The interface's close glyph, by its sprite id.
        var cross = UIFactory.CreateSprite("Cross", close.RectTransform, "ui/close", Cream);
        cross.RaycastTarget = false;
        cross.RectTransform.Stretch(26, 26, 26, 26);
        overlay._close = close.SceneObject.AddComponent<Button>();
        overlay._close.TargetGraphic = close;
        overlay._close.OnClick.AddListener(overlay.Close);

        canvas.SceneObject.SetActive(false);
        return overlay;
    }

    /// <summary>Shows the ad for <paramref name="seconds"/> of real time; <paramref name="closed"/> learns whether it was watched.</summary>
    public void Open(string placement, bool rewarded, float seconds, Action<bool> closed)
    {
        if (IsOpen)
        {
            // One ad at a time: a second request is answered as not watched at once.
            closed(false);
            return;
        }

        Placement = placement ?? string.Empty;
        _rewarded = rewarded;
        _duration = seconds;
        _elapsed = 0f;
        _shownSeconds = -1;
        _closed = closed;
        IsOpen = true;
        Scoped.Value.Open++;
        _savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        SceneObject.SetActive(true);
        _close?.SceneObject.SetActive(rewarded);
        Refresh();
    }

    /// <summary>The close button: ends the ad; a rewarded video pays only when its countdown had run out.</summary>
    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        Scoped.Value.Open = Math.Max(0, Scoped.Value.Open - 1);
        bool watched = IsComplete;
        SceneObject.SetActive(false);
        if (Time.TimeScale == 0f)
        {
            Time.TimeScale = _savedTimeScale;
        }

        var closed = _closed;
        _closed = null;
        closed?.Invoke(_rewarded && watched);
    }

    protected override void Update()
    {
        if (!IsOpen)
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        Refresh();
        if (Runtime.Input.BackPressed)
        {
            Close();
        }
    }

    protected override void OnDestroy()
    {
        if (IsOpen)
        {
            IsOpen = false;
            Scoped.Value.Open = Math.Max(0, Scoped.Value.Open - 1);
        }
    }

    private void Refresh()
    {
        float left = Math.Max(0f, _duration - _elapsed);
        if (_progress != null)
        {
            float share = _duration <= 0f ? 1f : Math.Clamp(_elapsed / _duration, 0f, 1f);
            _progress.RectTransform.SetPlacement(Vector2.Zero, new Vector2(share, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        }

        int seconds = (int)MathF.Ceiling(left);
        if (seconds == _shownSeconds || _countdown == null)
        {
            return;
        }

        _shownSeconds = seconds;
        if (seconds > 0)
        {
            _countdown.Value = string.Format(CultureInfo.InvariantCulture, _rewarded ? "Reward in {0}" : "Close in {0}", seconds);
        }
        else
        {
            _countdown.Value = _rewarded ? "Reward earned! Close to collect" : "Tap X to continue";
            _close?.SceneObject.SetActive(true);
        }
    }

    private sealed class Holder
    {
        public int Open;
    }
}
