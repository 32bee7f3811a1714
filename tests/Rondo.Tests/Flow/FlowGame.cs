using System.Numerics;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Flow;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Platform;
using Rondo.UI;

namespace Rondo.Tests.GameFlow;

/// <summary>
/// The whole game on a fake clock, headless, with the built-in data, scripted input and a data directory of its
/// own; a progress can be put in place before the start.
/// </summary>
public sealed class FlowGame : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    public FlowGame(Action<ProgressData>? seed = null, int width = Width, int height = Height, Action<Newtonsoft.Json.Linq.JObject>? levels = null,
        string? dataDirectory = null, int randomSeed = 1234, bool draw = true, bool swipeHintSeen = true, Action<Newtonsoft.Json.Linq.JObject>? shop = null,
        bool featuresIntroduced = true)
    {
        SwipeHintSeen = swipeHintSeen;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "rondo-flow-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        if (levels != null || shop != null)
        {
            // The economy documents as a publisher would serve them, changed by the test.
            var config = new Newtonsoft.Json.Linq.JObject();
            foreach (var (name, change) in new[] { ("LevelsEconomy", levels), ("ShopEconomy", shop) })
            {
                if (change == null)
                {
                    continue;
                }

                var document = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Economy", name + ".json")));
                change(document);
                config[name] = document.ToString(Newtonsoft.Json.Formatting.None);
            }

            File.WriteAllText(Path.Combine(DataDirectory, RemoteConfigReader.OverrideFileName), config.ToString());
        }

        Log.ConsoleEnabled = false;
        QuillKit.Reset();
        EconomyUtils.UseProgressService();
        Clock = new FakeClock();
        Input = new ScriptedInput();
        Host = new EngineHost(new EngineOptions
        {
            DataDirectory = DataDirectory,
            Clock = Clock,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Graphics = draw ? new NullGraphics(width, height) : null,
            Input = Input,
            UrlOpener = new RecordingUrlOpener(),
            Seed = randomSeed,
            Version = RondoGame.Version,
            Identifier = RondoGame.Identifier,
            ScreenWidth = width,
            ScreenHeight = height,
        });
        if (seed != null)
        {
            var progress = new ProgressData { UserID = "test-player", LastAppVersion = RondoGame.Version };
            if (featuresIntroduced)
            {
                // A seeded player has seen every feature's introduction, so no introduction covers the screens.
                foreach (var type in Enum.GetValues<FeatureContentType>())
                {
                    progress.KeyValueData[Rondo.Retention.ContentUnlockService.IntroducedKey(type)] = "1";
                }

                progress.DailyReward.IsIntroduced = true;
                progress.DailyQuestsModel.IsIntroduced = true;
            }

            seed(progress);
            StorageUtils.SaveFunction(progress, true, ProgressFile);
        }
    }

    public EngineHost Host { get; }

    /// <summary>Leave the data directory in place on dispose (a test that starts the game again on it).</summary>
    public bool KeepData { get; set; }

    public FakeClock Clock { get; }

    public ScriptedInput Input { get; }

    public string DataDirectory { get; }

    public string ProgressFile => Path.Combine(DataDirectory, ProgressService.FileName + ProgressService.Extension);

    public GameStageService Stages => ServiceLocator.Get<GameStageService>()!;

    public MetaStage Meta => Stages.Stages.OfType<MetaStage>().Single();

    public object? MetaSubStage => Meta.SubStageController.Stage?.StageId;

    public ProgressData Progress => ServiceLocator.Get<ProgressService>()!.ProgressData;

    public PopupManager Popups => PopupManager.Instance!;

    /// <summary>Starts the game in the "Loading" scene, as the desktop program does.</summary>
    public FlowGame Boot()
    {
        var first = RondoGame.Configure(Host, new LaunchOptions())!;
        Host.Boot(first);
        return this;
    }

    /// <summary>Boots and runs until the campaign screen is the current meta screen.</summary>
    public FlowGame BootToCampaign()
    {
        Boot();
        Assert.True(StepUntil(() => MetaSubStage is MetaSubStageName.MetaScreenCampaign), "The game never reached the campaign screen.");
        if (SwipeHintSeen)
        {
            // The one-time swipe hint holds a level until the player swipes; most tests play as a player who has.
            Progress.KeyValueData[Rondo.Battle.SkillsManager.BallSwipeTutorAnimKey] = "1";
        }

        return this;
    }

    /// <summary>The player has swiped before, so levels start without the swipe hint (set when the campaign is reached).</summary>
    public bool SwipeHintSeen { get; }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Runs until the progress file holds what <paramref name="condition"/> asks for (checked every ten frames); that progress, or null.</summary>
    public ProgressData? StepUntilSaved(Func<ProgressData, bool> condition, int maxFrames = 420)
    {
        for (int i = 0; i <= maxFrames; i += 10)
        {
            if (File.Exists(ProgressFile) && SavedProgress() is { } saved && condition(saved))
            {
                return saved;
            }

            Step(10);
        }

        return null;
    }

    /// <summary>The progress as it stands in its file now (after the writer has finished), or null.</summary>
    public ProgressData? SavedProgress()
    {
        if (!StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5)))
        {
            return null;
        }

        return StorageUtils.TryLoadData<ProgressData>(Path.Combine(DataDirectory, ProgressService.FileName), out var saved, ProgressService.Extension, true) ? saved : null;
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; true when it came to hold.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Host.RunFrames(1);
        }

        return condition();
    }

    /// <summary>The active UI object of that name.</summary>
    public RectTransform Find(string name) =>
        Host.Scenes.FindObjectsOfType<RectTransform>().FirstOrDefault(r => r.SceneObject.Name == name)
        ?? throw new InvalidOperationException("No active object named " + name);

    /// <summary>Taps the middle of the named object and runs the frames of the tap.</summary>
    public void Click(string name)
    {
        Vector2 at = EventSystem.ScreenCenterOf(Find(name));
        Input.Click(at);
        Step(3);
    }

    public void Dispose()
    {
        Host.Dispose();
        QuillKit.Reset();
        if (KeepData)
        {
            return;
        }

        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
