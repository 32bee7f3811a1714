using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Persistence.Economy;
using Rondo.UI;

namespace Rondo.Flow;

/// <summary>
/// The first service to start: it captures the main thread's context, sets the frame and screen options (60
/// frames a second without vertical sync, the screen kept awake, a lower resolution on very dense screens),
/// builds the five top-level stages and shows the Loading stage. No field holds the top-level controller: the
/// stages' finish notifications hold it, and it lives as long as they do.
/// </summary>
[ServiceInfo(Priority = 10000)]
public sealed class GameStageService : Service
{
    /// <summary>Screens denser than this many dots per inch render at a lower resolution.</summary>
    public const int dpi = 350;

    private static readonly EngineScoped<ScreenSize> CachedSize = new(static () => new ScreenSize());

    /// <summary>The screen's width in pixels as first read, kept for the run.</summary>
    public static float Width => CachedSize.Value.Width ??= Screen.Width;

    /// <summary>The screen's height in pixels as first read, kept for the run.</summary>
    public static float Height => CachedSize.Value.Height ??= Screen.Height;

    /// <summary>The stages built at start-up, in their building order (for tests and tools).</summary>
    internal IReadOnlyList<AbstractStageBase> Stages { get; private set; } = Array.Empty<AbstractStageBase>();

    /// <summary>
    /// The rendering resolution for a screen of <paramref name="width"/> × <paramref name="height"/> pixels at
    /// <paramref name="screenDpi"/>: null at <see cref="dpi"/> or less; otherwise both sides divided by
    /// screenDpi / 350 in single precision, truncated toward zero.
    /// </summary>
    public static (int Width, int Height)? ComputeResolution(float width, float height, float screenDpi)
    {
        if (!(screenDpi > dpi))
        {
            return null;
        }

        float factor = screenDpi / dpi;
        float w = width / factor;
        float h = height / factor;
        return ((int)w, (int)h);
    }

    protected internal override void PreInit(EventVariable<int> lockInteger)
    {
        base.PreInit(lockInteger);
        Get.UiContext = SynchronizationContext.Current;

        // The shared state exists before any other service starts, so the wallet, the heroes and the fight write
        // into it from their first call.
        _ = Get.ViewVars;
        _ = Get.LevelViewVars;
    }

    protected internal override void Init()
    {
        base.Init();
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60;
        Application.SleepTimeout = AppSettings.NeverSleep;
        if (ComputeResolution(Width, Height, Screen.Dpi) is (int w, int h))
        {
            Screen.SetResolution(w, h);
        }

        var stages = new AbstractStageBase[]
        {
            new LoadingStage(),
            new TransitionStage(),
            new MetaStage(),
            new GameplayStage(),
            new SimulationStage(),
        };
        Stages = stages;
        var controller = new StageController(stages);
        LinkServices();
        SubscribeOnView<EventRequestTimeBlock>(static e =>
        {
            if (e.Stop)
            {
                Get.LevelViewVars.StopMovement(e.Id);
            }
            else
            {
                Get.LevelViewVars.ResumeMovement(e.Id);
            }
        });
        controller.ShowStage(StageName.Loading, null);
    }

    /// <summary>
    /// Hands the game-flow events to the services of other subsystems that answer them without knowing the flow:
    /// the heroes service (completed levels) and the popup queue (the main screen).
    /// </summary>
    private void LinkServices()
    {
        SubscribeOnView<EventLevelCompleted>(e => ServiceLocator.Get<HeroesService>()?.OnLevelCompleted(e.LevelId, e.IsCampaignLevel));
        SubscribeOnView<EventMetaMainSubStageShowed>(_ => ServiceLocator.Get<PopupQueueService>()?.OnMetaMainScreenShowed());
        HeroIconWidget.MetaHeroHealth = MetaHeroHealth;
    }

    private static float? MetaHeroHealth(WeaponType type)
    {
        var hero = ServiceLocator.Get<HeroesService>()?.GetMetaHero(type);
        if (hero == null)
        {
            return null;
        }

        var stats = hero.WeaponEconomy.Stats;
        return stats.Any(s => s.StatType == StatType.Health) ? StatValueData.Find(stats, StatType.Health) : null;
    }

    private sealed class ScreenSize
    {
        public float? Width;
        public float? Height;
    }
}
