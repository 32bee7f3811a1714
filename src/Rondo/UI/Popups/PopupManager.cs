using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;

namespace Rondo.UI;

/// <summary>
/// Creates, shows, hides and tracks popups. A popup is loaded from the template "Popups/" + its type's name on first
/// use and kept until the application ends. The open popups form a history (oldest first) that drives the back
/// key and the input lock: while a popup whose IsLockInput is true is in the history, the manager holds the
/// world-input lock of <see cref="InputService"/>. The back key asks only the newest popup of the history.
/// </summary>
public sealed class PopupManager : MonoSingleton<PopupManager>
{
    private const string PopupFormat = "Popups/{0}";

    private readonly Dictionary<PopupType, IPopup> _popups = new();
    private readonly List<IPopup> _popupHistory = new();
    private PopupType _lastOpenPopupType = PopupType.None;
    private InputService? _inputService;
    private bool _inputServiceLooked;

    /// <summary>The screen canvas's rect.</summary>
    public RectTransform? ScreenCanvas { get; set; }

    /// <summary>The parent of the screen-space popups.</summary>
    public RectTransform? PopupsContainer { get; set; }

    /// <summary>The scaler of the screen canvas.</summary>
    public ScreenAutoScaler? ScreenAutoScaler { get; set; }

    /// <summary>The overlay of reward effects and toasts above every popup.</summary>
    public EffectOverlayContainer? EffectOverlayContainer { get; set; }

    /// <summary>The world-space canvas, parent of popups whose IsWorldCanvas is true.</summary>
    public Canvas? WorldCanvas { get; set; }

    /// <summary>The type of the popup hidden last; None before any.</summary>
    public PopupType LastClosedPopupType { get; private set; } = PopupType.None;

    /// <summary>Raised after every popup's Hide, with its type.</summary>
    public event Action<PopupType>? OnClosePopup;

    /// <summary>The open popups, oldest first.</summary>
    public IReadOnlyList<IPopup> History => _popupHistory;

    /// <summary>The popups loaded so far.</summary>
    public IEnumerable<IPopup> LoadedPopups => _popups.Values;

    /// <summary>The template path of a popup type.</summary>
    public static string PathOf(PopupType type) => string.Format(System.Globalization.CultureInfo.InvariantCulture, PopupFormat, type);

    /// <summary>Loads the popup if needed, shows it without argument and enters it into the history (without the lock) when it is not there.</summary>
    public void ShowPopup(PopupType type)
    {
        var popup = Load(type);
        if (popup == null)
        {
            return;
        }

        popup.Show(null);
        if (!_popupHistory.Contains(popup))
        {
            _popupHistory.Add(popup);
        }
    }

    /// <summary>Loads the popup if needed and shows it with the argument.</summary>
    public void ShowPopup(PopupType type, object? args)
    {
        Load(type)?.Show(args);
    }

    /// <summary>Hides the popup if that type was ever loaded; otherwise nothing (and nothing is loaded).</summary>
    public void HidePopupByType(PopupType type)
    {
        if (_popups.TryGetValue(type, out var popup))
        {
            popup.Hide();
        }
    }

    public IPopup? GetPopupByType(PopupType type) => Load(type);

    /// <summary>The popup as class <typeparamref name="T"/>; null when it is of another class or missing.</summary>
    public T? GetPopupByType<T>(PopupType type) where T : class => Load(type) as T;

    /// <summary>The popup was loaded and its panel is active.</summary>
    public bool IsPopupShowed(PopupType type) => _popups.TryGetValue(type, out var popup) && popup.IsShowed;

    /// <summary>
    /// True when a loaded popup outside <paramref name="exceptionList"/> has its panel active or is open, and, when
    /// <paramref name="includeEndTransitionState"/> is false, is also not Closed.
    /// </summary>
    public bool IsAnyPopupShowed(IReadOnlyCollection<PopupType> exceptionList, bool includeEndTransitionState)
    {
        ArgumentNullException.ThrowIfNull(exceptionList);
        foreach (var (type, popup) in _popups)
        {
            if (exceptionList.Contains(type))
            {
                continue;
            }

            bool showing = popup.IsShowed || popup.IsOpenOrOpening;
            if (!includeEndTransitionState)
            {
                showing = showing && popup.State != UIElementState.Closed;
            }

            if (showing)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>On a snapshot of the history, oldest first, runs the close handling of every popup the back key may close.</summary>
    public void CloseAllEscapablePopups()
    {
        foreach (var popup in _popupHistory.ToArray())
        {
            if (popup.IsBackButtonAvailable)
            {
                popup.HandleCloseButton();
            }
        }
    }

    /// <summary>The type most recently entered into the history (after a close, the last one still in it); None when empty.</summary>
    public PopupType GetLastOpenPopupType() => _lastOpenPopupType;

    /// <summary>
    /// Asks the newest popup of the history to close, as the back key does; older popups are never consulted. A
    /// screen placed behind all the others (the menus' screens, the level's HUD) is older than every popup drawn
    /// over it, whenever it was shown, and a frame that neither locks the input nor hears the back key (the meta
    /// bar) stands in no one's way.
    /// </summary>
    public void HandleBackKey()
    {
        var top = NewestForBackKey();
        if (top?.IsBackButtonAvailable == true)
        {
            top.HandleCloseButton();
        }
    }

    /// <summary>The popup the back key asks, or null when the history holds none that could answer.</summary>
    public IPopup? NewestForBackKey()
    {
        IPopup? behind = null;
        for (int i = _popupHistory.Count - 1; i >= 0; i--)
        {
            var popup = _popupHistory[i];
            if (!popup.IsLockInput && !popup.IsBackButtonAvailable)
            {
                continue;
            }

            if (IsPlacedBehind(popup))
            {
                behind ??= popup;
                continue;
            }

            return popup;
        }

        return behind;
    }

    private static bool IsPlacedBehind(IPopup popup) => popup is AbstractPopupBase { IsCustomSiblingIndex: true, CustomSiblingIndex: 0 };

    protected override void Update()
    {
        if (Runtime.Input.BackPressed && !LogViewer.ConsumesBackKey && !Platform.AdOverlay.IsAnyOpen)
        {
            HandleBackKey();
        }
    }

    protected override void OnDisable()
    {
        foreach (var popup in _popups.Values)
        {
            popup.OnClosePopup -= HandleClose;
            popup.OnShowPopup -= HandleShow;
        }
    }

    protected override void OnEnable()
    {
        // Re-attach after a disable; the -= first keeps each handler attached once.
        foreach (var popup in _popups.Values)
        {
            popup.OnClosePopup -= HandleClose;
            popup.OnShowPopup -= HandleShow;
            popup.OnClosePopup += HandleClose;
            popup.OnShowPopup += HandleShow;
        }
    }

    private IPopup? Load(PopupType type)
    {
        if (_popups.TryGetValue(type, out var loaded))
        {
            return loaded;
        }

        if (type == PopupType.None)
        {
            return null;
        }

        var path = PathOf(type);
        var templates = Runtime.Templates;
        SceneObject? instance = null;
        if (templates.Exists(path))
        {
            instance = templates.Instantiate(path, PopupsContainer != null ? PopupsContainer : Transform);
        }

        var popup = instance?.GetComponent<AbstractPopupBase>();
        if (popup == null)
        {
            if (instance != null)
            {
                SceneObject.Destroy(instance);
            }

            Log.Error("Cant find popup " + type);
            return null;
        }

        if (popup.IsWorldCanvas && WorldCanvas != null)
        {
            instance!.Transform.SetParent(WorldCanvas.Transform, false);
        }

        _popups[type] = popup;
        popup.OnClosePopup += HandleClose;
        popup.OnShowPopup += HandleShow;
        return popup;
    }

    private InputService? Input
    {
        get
        {
            if (!_inputServiceLooked)
            {
                _inputServiceLooked = true;
                _inputService = ServiceLocator.Get<InputService>();
            }

            return _inputService;
        }
    }

    private void HandleShow(PopupType type)
    {
        _lastOpenPopupType = type;
        if (!_popups.TryGetValue(type, out var popup) || _popupHistory.Contains(popup) || popup.IsClosedOrClosing)
        {
            return;
        }

        _popupHistory.Add(popup);
        if (popup.IsLockInput)
        {
            Input?.LockInput(this);
        }
    }

    private void HandleClose(PopupType type)
    {
        if (_popups.TryGetValue(type, out var popup))
        {
            _popupHistory.Remove(popup);
        }

        if (!_popupHistory.Any(p => p.IsLockInput))
        {
            Input?.UnlockInput(this);
        }

        _lastOpenPopupType = _popupHistory.Count > 0 ? _popupHistory[^1].Type : PopupType.None;
        LastClosedPopupType = type;
        OnClosePopup?.Invoke(type);
    }
}
