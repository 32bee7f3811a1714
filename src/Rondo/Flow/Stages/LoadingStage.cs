using System.Collections;
using System.Globalization;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The first stage of every run: loads the "Core" scene beside "Loading", puts up the transition screen and drops
/// the splash, waits (one check per frame, the first at once) until the publisher's SDK reports itself initialised
/// and the progress document exists, applies the version fix-ups, announces the progress and hands over to the
/// Transition stage, bound for the menus. A wait that lasts longer than <see cref="SlowWaitSeconds"/> of real time
/// is reported once in the log, so a start that hangs says what it hangs on.
/// </summary>
public sealed class LoadingStage : AbstractStageBase
{
    /// <summary>Real seconds of waiting after which the log says what the loading waits for.</summary>
    public const float SlowWaitSeconds = 5f;

    private readonly Func<bool> _isSdkInitialized;
    private readonly Func<ProgressService?> _findProgressService;
    private SceneOperation? _loadSceneOperation;
    private ProgressService? _progressService;
    private ProgressValidationService? _progressValidationService;

    public LoadingStage()
        : this(static () => QuillKit.IsInitialized, static () => ServiceLocator.Get<ProgressService>())
    {
    }

    /// <summary>A loading stage with its own answers to "is the SDK ready" and "where is the progress" (tests).</summary>
    internal LoadingStage(Func<bool> isSdkInitialized, Func<ProgressService?> findProgressService)
    {
        _isSdkInitialized = isSdkInitialized;
        _findProgressService = findProgressService;
        NextStage = StageName.Transition;
    }

    public override object StageId => StageName.Loading;

    public override object NextStage { get; set; }

    /// <summary>The progress document; tests stand in for the service's document with this.</summary>
    internal Func<ProgressData?>? ProgressProbe { get; set; }

    public override void Show()
    {
        _progressService ??= _findProgressService();
        _progressValidationService = ServiceLocator.Get<ProgressValidationService>();
        _loadSceneOperation = SceneLoader.LoadSceneAsync(Scenes.Core, LoadSceneMode.Additive);
        if (_loadSceneOperation == null)
        {
            Log.Error("Loading: the Core scene could not be loaded.");
            return;
        }

        _loadSceneOperation.Completed += OnCoreLoaded;
    }

    public override void Hide()
    {
        // The transition screen stays up: the Transition stage takes it over.
    }

    private void OnCoreLoaded(SceneOperation operation)
    {
        operation.Completed -= OnCoreLoaded;
        _loadSceneOperation = null;
        var popups = PopupManager.Instance;
        if (popups != null)
        {
            popups.ShowPopup(PopupType.TransitionScreen);
        }
        else
        {
            Log.Error("Loading: the Core scene has no popup manager.");
        }

        var splash = SplashScreen.Instance;
        if (splash != null)
        {
            SceneObject.Destroy(splash.SceneObject);
        }

        CoroutineHelper.Coroutine(WaitForSdkAndProgress());
    }

    private ProgressData? CurrentProgress() =>
        ProgressProbe != null ? ProgressProbe() : _progressService?.ProgressData;

    private IEnumerator WaitForSdkAndProgress()
    {
        float started = Time.RealtimeSinceStartup;
        bool reported = false;
        while (!_isSdkInitialized())
        {
            ReportSlow(ref reported, started, "the publisher's SDK has not reported itself initialised");
            yield return null;
        }

        started = Time.RealtimeSinceStartup;
        reported = false;
        while (CurrentProgress() == null)
        {
            ReportSlow(ref reported, started, "the progress is not loaded");
            yield return null;
        }

        Finish(CurrentProgress()!);
    }

    private static void ReportSlow(ref bool reported, float started, string what)
    {
        if (reported || Time.RealtimeSinceStartup - started < SlowWaitSeconds)
        {
            return;
        }

        reported = true;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Loading is still waiting after {0:0} s: {1}.", SlowWaitSeconds, what));
    }

    private void Finish(ProgressData progress)
    {
        _progressValidationService?.ValidateGame(progress);
        _progressService?.PublishProgressLoaded(null);
        FinishTo(StageName.Transition, new TransitionStageArgs
        {
            NextStage = StageName.Meta,
            MetaArgs = new MetaStageArgs { Reason = ReturnToMenuReason.None },
        });
    }
}
