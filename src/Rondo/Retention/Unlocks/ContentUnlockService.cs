using System.Globalization;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Settings;
using Rondo.UI;

namespace Rondo.Retention;

/// <summary>
/// Decides which features are active and publishes the answer in <see cref="ViewVars.ActiveFeatures"/> (feature →
/// true; a locked feature has no key). Tutorial-locked features follow the completed tutorial modules at progress
/// load and after each completed module; level-locked ones follow the number of completed levels each time the
/// campaign screen shows, and stay unlocked once unlocked. The first time a level-locked feature with an
/// introduction opens, its introduction popup comes up through the popup queue, one feature after another.
/// </summary>
public sealed class ContentUnlockService : Service
{
    private const string IntroducedKeyFormat = "{0}_introduced";

    private readonly Queue<NewContentUnlockPopupArgs> _introductions = new();
    private ProgressData? _progress;
    private NewContentUnlockPopup? _shownPopup;
    private NewContentUnlockPopupArgs? _shownArgs;

    /// <summary>Introductions waiting for their popup.</summary>
    public IReadOnlyCollection<NewContentUnlockPopupArgs> IntroductionQueue => _introductions;

    /// <summary>True only when the feature is active.</summary>
    public bool IsFeatureUnlocked(FeatureContentType feature) =>
        MetaViewVars.Current.ActiveFeatures.TryGetValue(feature, out bool active) && active;

    /// <summary>The saved key that says a feature's introduction was seen.</summary>
    public static string IntroducedKey(FeatureContentType type) => string.Format(CultureInfo.InvariantCulture, IntroducedKeyFormat, type);

    /// <summary>For every level-locked feature: unlocked when it was unlocked before or enough levels are completed, else locked.</summary>
    public void CheckFeaturesLockedByLevel()
    {
        var progress = Progress;
        var settings = SettingsScriptableObject<FeatureUnlockSettings>.Asset;
        if (progress == null)
        {
            return;
        }

        if (settings == null)
        {
            Log.Error("Feature unlock settings are missing: level-locked features stay locked.");
            return;
        }

        foreach (var entry in settings.LockedByLevel)
        {
            if (progress.UnlockedFeatures.Contains(entry.Type) || progress.CompletedLevels.Count >= RequiredLevels(entry))
            {
                UnlockAndIntroduceFeature(entry.Type);
            }
            else
            {
                LockFeature(entry.Type);
            }
        }
    }

    /// <summary>For every tutorial-locked feature: unlocked when its module is completed, else locked. No introduction.</summary>
    public void CheckFeaturesLockedByTutorial()
    {
        var progress = Progress;
        var settings = SettingsScriptableObject<FeatureUnlockSettings>.Asset;
        if (progress == null)
        {
            return;
        }

        if (settings == null)
        {
            Log.Error("Feature unlock settings are missing: tutorial-locked features stay locked.");
            return;
        }

        foreach (var entry in settings.LockedByTutorial)
        {
            if (entry.Id != null && progress.CompletedTutorModules.Contains(entry.Id))
            {
                UnlockFeature(entry.Type);
            }
            else
            {
                LockFeature(entry.Type);
            }
        }
    }

    /// <summary>Unlocks a feature at once when it has no introduction or was introduced, else queues its introduction.</summary>
    public void UnlockAndIntroduceFeature(FeatureContentType type)
    {
        var progress = Progress;
        var pair = SettingsScriptableObject<FeatureUnlockSettings>.Asset?.FeaturesWithUnlockPopup.Find(p => p.Type == type);
        if (pair == null || progress == null || progress.KeyValueData.ContainsKey(IntroducedKey(type)))
        {
            UnlockFeature(type);
            return;
        }

        // An introduction already waiting or on screen is not queued again.
        if (IsIntroductionPending(type))
        {
            return;
        }

        var target = GetHudContentUnlockContainer((PopupType)pair.PopupType)?.GetAnimationTarget(type);
        target?.SceneObject.SetActive(false);
        _introductions.Enqueue(new NewContentUnlockPopupArgs
        {
            Type = type,
            AnimationTarget = target,
            HideCallback = () => target?.SceneObject.SetActiveSafe(true),
        });
        CheckToShowNextIntroduction();
    }

    /// <summary>The feature-unlock container of a HUD popup (the meta bar or the campaign screen), or null.</summary>
    public ContentUnlockContainer? GetHudContentUnlockContainer(PopupType type) =>
        (PopupManager.Instance?.GetPopupByType(type) as IFeatureUnlockPopup)?.ContentUnlockContainer;

    protected internal override void Init()
    {
        base.Init();
        Subscribe<EventProgressLoaded>(OnProgressLoaded);
        Subscribe<EventTutorialModuleCompleted>(_ => CoroutineHelper.NextUpdate(CheckFeaturesLockedByTutorial));
        SubscribeOnView<EventRequestShowContentUnlockNotification>(OnShowUnlockNotification);
    }

    /// <summary>The note that tells what unlocks a level-locked feature; null for a feature no level unlocks.</summary>
    public static (string Title, string Description)? UnlockNotification(FeatureContentType type)
    {
        var entry = SettingsScriptableObject<FeatureUnlockSettings>.Asset?.LockedByLevel.Find(e => e.Type == type);
        if (entry == null)
        {
            return null;
        }

        return (FeatureNames.DisplayName(type), "Clear Campaign Chapter " + entry.Id + " to unlock");
    }

    private ProgressData? Progress => _progress ??= ServiceLocator.Get<ProgressService>()?.ProgressData;

    private bool IsIntroductionPending(FeatureContentType type)
    {
        foreach (var waiting in _introductions)
        {
            if (waiting.Type == type)
            {
                return true;
            }
        }

        return _shownArgs != null && _shownArgs.Type == type;
    }

    private void CheckToShowNextIntroduction()
    {
        if (_introductions.Count == 0)
        {
            return;
        }

        ServiceLocator.Get<PopupQueueService>()?.RequestPopupShow(new PopupQueueRequestData
        {
            PopupType = PopupType.NewContentUnlockPopup,
            Priority = PopupQueuePriority.NewFeature,
            ShowCallback = ShowNextIntroduction,
        });
    }

    private void ShowNextIntroduction()
    {
        if (_introductions.Count == 0)
        {
            return;
        }

        var args = _introductions.Dequeue();
        UnlockFeature(args.Type);
        var popup = PopupManager.Instance?.GetPopupByType(PopupType.NewContentUnlockPopup) as NewContentUnlockPopup;
        if (popup == null)
        {
            // Without the popup the feature is simply open; it counts as introduced.
            MarkIntroduced(args);
            CheckToShowNextIntroduction();
            return;
        }

        _shownPopup = popup;
        _shownArgs = args;
        popup.OnShowPopup += OnIntroductionShown;
        popup.OnClosePopup += OnIntroductionClosed;
        ServiceLocator.Get<PopupQueueService>()?.RequestPopupShow(new PopupQueueRequestData
        {
            PopupType = PopupType.NewContentUnlockPopup,
            PopupArgs = args,
            Priority = PopupQueuePriority.NewFeature,
        });
    }

    private void OnIntroductionShown(PopupType _)
    {
        if (_shownPopup != null)
        {
            _shownPopup.OnShowPopup -= OnIntroductionShown;
        }

        CheckToShowNextIntroduction();
    }

    private void OnIntroductionClosed(PopupType _)
    {
        if (_shownPopup != null)
        {
            _shownPopup.OnClosePopup -= OnIntroductionClosed;
        }

        var args = _shownArgs;
        _shownPopup = null;
        _shownArgs = null;
        if (args != null)
        {
            MarkIntroduced(args);
        }
    }

    private void MarkIntroduced(NewContentUnlockPopupArgs args)
    {
        var progress = Progress;
        if (progress != null)
        {
            progress.KeyValueData[IntroducedKey(args.Type)] = "1";
        }

        ViewEventBus.Publish(new EventNewFeatureIntroduced(args.Type));
    }

    private void OnProgressLoaded(EventProgressLoaded e)
    {
        _progress = e.Progress;
        _introductions.Clear();
        CheckFeaturesLockedByTutorial();
    }

    private static void OnShowUnlockNotification(EventRequestShowContentUnlockNotification request)
    {
        if (UnlockNotification(request.Type) is { } note)
        {
            ViewEventBus.Publish(new EventRequestShowCustomOverlayNotification(
                OverlayNotificationType.CustomNotification,
                new CustomOverlayNotificationArgs { Title = note.Title, Desctiption = note.Description },
                false));
        }
    }

    private void UnlockFeature(FeatureContentType type)
    {
        var progress = Progress;
        if (progress != null && !progress.UnlockedFeatures.Contains(type))
        {
            progress.UnlockedFeatures.Add(type);
            ServiceLocator.Get<ProgressService>()?.SaveProgress();
        }

        MetaViewVars.Current.ActiveFeatures[type] = true;
    }

    private static void LockFeature(FeatureContentType type) => MetaViewVars.Current.ActiveFeatures.Remove(type);

    /// <summary>The number of completed levels that unlocks the feature; an unreadable number never unlocks it.</summary>
    private static int RequiredLevels(FeatureUnlockSetting entry)
    {
        if (int.TryParse(entry.Id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int levels))
        {
            return levels;
        }

        Log.Error($"Feature {entry.Type} is locked by a level count that is not a whole number: '{entry.Id}'.");
        return int.MaxValue;
    }
}

/// <summary>View bus: a feature's introduction popup closed.</summary>
public sealed class EventNewFeatureIntroduced : EventBase
{
    public EventNewFeatureIntroduced(FeatureContentType type) => Type = type;

    public FeatureContentType Type { get; }
}

/// <summary>The argument of an introduction popup.</summary>
public sealed class NewContentUnlockPopupArgs
{
    public FeatureContentType Type { get; set; }

    /// <summary>The HUD rectangle the icon flies to, or null.</summary>
    public RectTransform? AnimationTarget { get; set; }

    /// <summary>Runs when the popup finishes (shows the HUD object again).</summary>
    public Action? HideCallback { get; set; }
}

/// <summary>A HUD popup whose parts show per feature whether it is unlocked.</summary>
public interface IFeatureUnlockPopup
{
    ContentUnlockContainer? ContentUnlockContainer { get; }
}

/// <summary>One feature's two looks on a HUD: the object shown while it is unlocked and the one shown while it is locked.</summary>
public sealed class HudContentObjectPair
{
    public FeatureContentType Type { get; set; }

    public SceneObject? UnlockedState { get; set; }

    public SceneObject? LockedState { get; set; }
}

/// <summary>A HUD rectangle that a feature's introduction flies its icon to.</summary>
public sealed class HudContentTransformPair
{
    public FeatureContentType Type { get; set; }

    public RectTransform? RectTransform { get; set; }
}

/// <summary>
/// Shows, on a HUD popup, each feature's unlocked or locked look: every pair starts locked, and while the
/// container is enabled it follows <see cref="ViewVars.ActiveFeatures"/> (at once for every key present).
/// </summary>
public sealed class ContentUnlockContainer : Component
{
    public List<HudContentObjectPair> Pairs { get; } = new();

    public List<HudContentTransformPair> AnimationTargets { get; } = new();

    public RectTransform? GetAnimationTarget(FeatureContentType type) =>
        AnimationTargets.Find(t => t.Type == type)?.RectTransform;

    protected override void Awake()
    {
        foreach (var pair in Pairs)
        {
            Apply(pair, false);
        }
    }

    protected override void OnEnable() => MetaViewVars.Current.ActiveFeatures.Subscribe(OnFeatureChanged, true);

    protected override void OnDisable() => MetaViewVars.Current.ActiveFeatures.UnSubscribe(OnFeatureChanged);

    private void OnFeatureChanged(FeatureContentType type, bool unlocked)
    {
        foreach (var pair in Pairs)
        {
            if (pair.Type == type)
            {
                Apply(pair, unlocked);
            }
        }
    }

    private static void Apply(HudContentObjectPair pair, bool unlocked)
    {
        pair.UnlockedState?.SetActiveSafe(unlocked);
        pair.LockedState?.SetActiveSafe(!unlocked);
    }
}
