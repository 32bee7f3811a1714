/*
 * Boots an engine host in a temporary data folder, starts a list of services once the first scene
 * has loaded, and gives tests typed shortcuts to them. The constructor keeps a fixed order: static
 * state is reset, the host boots, the caller's delegate edits the progress document, and only then
 * is the load announced, so services read the edited values. The service locator, economy
 * utilities and publisher analytics are reached statically, so two live fixtures would share them.
 */
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Monetization;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Platform;
using Rondo.Tests.Battle;
using Rondo.Tests.TestSupport;
using Rondo.UI;

namespace Rondo.Tests.Meta;

/// <summary>
/// An engine over the built-in data with the analytics, wallet, heroes and reward services running on a real
/// progress service (a fresh document, or the one <see cref="Prepare"/> writes into before the load is announced).
/// </summary>
public sealed class MetaFixture : IDisposable
{
    public static readonly Type[] Services =
    {
        typeof(AnalyticsService), typeof(CurrencySystem), typeof(TokenSystem), typeof(HeroesService),
        typeof(RewardArrayApplierService), typeof(ProgressService),
    };

    public MetaFixture(Action<ProgressData>? prepare = null, bool announce = true, Type[]? extraServices = null, bool withUi = false)
    {
        // The random folder name keeps saves of one fixture out of another's reach and lets
        // Dispose delete the whole folder.
        DataDirectory = Path.Combine(Path.GetTempPath(), "rondo-meta-test-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        QuillKit.Reset();
        Host = new EngineHost(new EngineOptions
        {
            DataDirectory = DataDirectory,
            Clock = new FakeClock(),
            ResourcesRoot = BattleFixture.BuiltInResources,
            UrlOpener = new RecordingUrlOpener(),
            Seed = 99,
        });
        Analytics = new MemoryAnalyticsSink();
        PublisherAnalytics.Use(Analytics);
        EconomyUtils.UseProgressService();
        if (withUi)
        {
            UiTemplates.RegisterAll(Host);
            MetaTemplates.Register(Host);
        }

        // Registered before Boot, which loads this scene by name. Popups is assigned inside the
        // builder, so it stays null when withUi is false.
        Host.Scenes.RegisterBuilder(ServiceLocator.StartSceneName, scene =>
        {
            RondoGame.BuildLoadingScene(scene);
            if (withUi)
            {
                Popups = UiRoot.Create();
            }
        });
        var services = extraServices == null ? Services : Services.Concat(extraServices).ToArray();
        // Must be subscribed before Boot: the delegate call after Boot already fetches the
        // progress service from the locator.
        Host.Scenes.AfterFirstSceneLoad += () => ServiceLocator.Init(services);
        Host.Boot(ServiceLocator.StartSceneName);
        // With announce false the edits stay unannounced until the test calls Announce itself.
        prepare?.Invoke(Progress.ProgressData);
        if (announce)
        {
            Announce();
        }
    }

    public EngineHost Host { get; }

    public string DataDirectory { get; }

    public MemoryAnalyticsSink Analytics { get; }

    /// <summary>The popup manager, when the fixture was made with the interface.</summary>
    public PopupManager? Popups { get; private set; }

    public static T Service<T>() where T : Service => ServiceLocator.Get<T>()!;

    public ProgressService Progress => Service<ProgressService>();

    public CurrencySystem Currencies => Service<CurrencySystem>();

    public TokenSystem Tokens => Service<TokenSystem>();

    public HeroesService Heroes => Service<HeroesService>();

    public RewardArrayApplierService Rewards => Service<RewardArrayApplierService>();

    public int Writes => Progress.WritesQueued;

    /// <summary>Announces the loaded progress to every service and lets the announcement finish.</summary>
    public void Announce()
    {
        Progress.PublishProgressLoaded(null);
        Step(3);
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void Dispose()
    {
        // Queued saves get up to five seconds to finish, so that a late write does not meet a
        // folder being deleted.
        StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5));
        Host.Dispose();
        QuillKit.Reset();
        EconomyUtils.UseProgressService();
        try
        {
            // An IOException here, for instance from a file still held open, is swallowed so that
            // cleanup cannot fail a test; the folder then stays behind.
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
