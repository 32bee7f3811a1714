using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>The kinds of interface element a pointer hint can be sent to.</summary>
public enum HintClickElementType
{
    None = 0,
    CurrencyPanel = 1,
    BuyHardCurrency = 2,
}

/// <summary>What the hint registry keeps per id.</summary>
public sealed class HintClickData
{
    public HintClickData(HintClickElement? element, bool flipVertically, int index)
    {
        Element = element;
        FlipVertically = flipVertically;
        Index = index;
    }

    public HintClickElement? Element { get; }

    public bool FlipVertically { get; }

    public int Index { get; }
}

/// <summary>View bus: an element registers under an id, or drops its registration.</summary>
public sealed class EventRegisterHintClickElement : EventBase
{
    public EventRegisterHintClickElement(bool isRegistering, string hintClickId, HintClickData? hintClickData)
    {
        IsRegistering = isRegistering;
        HintClickId = hintClickId;
        HintClickData = hintClickData;
    }

    public bool IsRegistering { get; }

    public string HintClickId { get; }

    public HintClickData? HintClickData { get; }
}

/// <summary>An interface element a pointer hint can point at; it keeps its registration current.</summary>
public sealed class HintClickElement : Component
{
    private static readonly EngineScoped<Counter> Counters = new(static () => new Counter());

    public HintClickElement() => Index = Counters.Value.Next++;

    public HintClickElementType Type { get; set; }

    /// <summary>The pointer points up unless flipped.</summary>
    public bool FlipVertically { get; set; }

    public bool RegisterSelfOnEnable { get; set; }

    /// <summary>A running number per element, in the order they were made.</summary>
    public int Index { get; }

    /// <summary>The id registered last (empty at first).</summary>
    public string LastId { get; private set; } = string.Empty;

    /// <summary>Registers under the type's name.</summary>
    public void Register()
    {
        LastId = Type.ToString();
        ViewEventBus.Publish(new EventRegisterHintClickElement(true, LastId, new HintClickData(this, FlipVertically, Index)));
    }

    /// <summary>Drops the last id and registers under "{type}_{id}" (the id alone for <see cref="HintClickElementType.None"/>).</summary>
    public void SetAndRegisterId(string id)
    {
        SetUnregister();
        LastId = Type == HintClickElementType.None ? id : Type + "_" + id;
        ViewEventBus.Publish(new EventRegisterHintClickElement(true, LastId, new HintClickData(this, FlipVertically, Index)));
    }

    public void SetUnregister()
    {
        if (!string.IsNullOrEmpty(LastId))
        {
            ViewEventBus.Publish(new EventRegisterHintClickElement(false, LastId, new HintClickData(null, false, Index)));
        }
    }

    protected override void OnEnable()
    {
        if (RegisterSelfOnEnable)
        {
            Register();
        }
    }

    protected override void OnDisable()
    {
        if (RegisterSelfOnEnable)
        {
            ViewEventBus.Publish(new EventRegisterHintClickElement(false, Type.ToString(), new HintClickData(null, false, Index)));
        }
    }

    private sealed class Counter
    {
        public int Next;
    }
}

/// <summary>
/// The registry of elements a pointer hint can be sent to, by text id. An element's unregistration never removes a
/// newer registration of another element under the same id.
/// </summary>
public sealed class HintClickService : Service
{
    private readonly Dictionary<string, HintClickData> _hints = new(StringComparer.Ordinal);

    /// <summary>Whether a tutorial module is running (no hint is shown then); the tutorial sets it.</summary>
    public static Func<bool> IsTutorialActive { get; set; } = static () => false;

    public IReadOnlyDictionary<string, HintClickData> Hints => _hints;

    public void ShowClickHint(string hintId)
    {
        if (IsTutorialActive() || !_hints.TryGetValue(hintId, out var data))
        {
            return;
        }

        PopupManager.Instance?.ShowPopup(PopupType.HintClickWindow, data);
    }

    public static void HideClickHint()
    {
        var popups = PopupManager.Instance;
        if (popups != null && popups.IsPopupShowed(PopupType.HintClickWindow))
        {
            popups.HidePopupByType(PopupType.HintClickWindow);
        }
    }

    protected internal override void Init()
    {
        base.Init();
        SubscribeOnView<EventRegisterHintClickElement>(OnRegister);
    }

    private void OnRegister(EventRegisterHintClickElement e)
    {
        if (e.IsRegistering)
        {
            if (e.HintClickData != null)
            {
                _hints[e.HintClickId] = e.HintClickData;
            }

            return;
        }

        if (_hints.TryGetValue(e.HintClickId, out var stored) && (e.HintClickData == null || stored.Index == e.HintClickData.Index))
        {
            _hints.Remove(e.HintClickId);
        }
    }
}

/// <summary>The pointing hand over a registered element; the first press anywhere hides it.</summary>
public sealed class HintClickWindow : AbstractPopupBase
{
    private HintClickData? _data;
    private bool _armed;

    public override PopupType Type => PopupType.HintClickWindow;

    public override bool IsLockInput => false;

    public RectTransform? PointerRoot { get; set; }

    public static SceneObject Build()
    {
        var root = UIFactory.Create("HintClickWindow");
        root.SceneObject.Layer = UiLayers.UI;
        root.Stretch();
        var popup = root.SceneObject.AddComponent<HintClickWindow>();
        var panel = UIFactory.Create("Panel", root).Stretch();
        popup.Panel = panel.SceneObject;
        var pointer = UIFactory.Create("PointerRoot", panel);
        pointer.SizeDelta = new Vector2(140, 140);
        var hand = UIFactory.CreateSprite("Hand", pointer, UiSprites.Tools, UiPalette.Amber);
        hand.RaycastTarget = false;
        hand.RectTransform.Stretch();
        popup.PointerRoot = pointer;
        return root.SceneObject;
    }

    protected override void OnShow(object? args)
    {
        base.OnShow(args);
        _data = args as HintClickData;
        _armed = false;
        Follow();
        if (PointerRoot != null)
        {
            PointerRoot.LocalScale = new Vector3(1f, _data?.FlipVertically == true ? -1f : 1f, 1f);
        }
    }

    protected override void OnHide()
    {
        _data = null;
        base.OnHide();
    }

    protected override void Update()
    {
        if (!IsShowed)
        {
            return;
        }

        Follow();
        if (_armed && Runtime.Input.PointerDown)
        {
            Hide();
        }

        _armed = true;
    }

    private void Follow()
    {
        var element = _data?.Element;
        if (PointerRoot != null && element != null && !element.IsDestroyed)
        {
            PointerRoot.Position = element.Transform.Position;
        }
    }
}
