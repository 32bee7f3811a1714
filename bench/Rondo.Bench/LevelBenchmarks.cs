using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Flow;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Platform;
using Rondo.Retention;
using Rondo.UI;

namespace Rondo.Bench;

/// <summary>
/// One simulated minute (3,600 frames of 1/60 s) of a real campaign level run by the whole game, headless: the game
/// boots, level 1 is started from the menus, the first power-up is taken through the level's own offer, and in its
/// fight the field is filled to 40 balls (heroes of the deck and more, enemies of the campaign) with power-ups
/// applied as picks would apply them. The level HUD is up with its hero cards and counters (headless: the HUD is laid out and updated, not drawn); every two seconds an
/// enemy falls and is replaced, so drops keep flying to the HUD and being credited. Balls are made sturdy so the
/// minute stays one fight. After each iteration it prints the time per frame and the bytes the frame allocates
/// once the fight is under way (the whole frame, and what the physics library's step allocates of it).
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class LevelBenchmarks
{
    public const int Frames = 3600;
    private const int SteadyFrom = 300;

    private static readonly WeaponType[] ExtraHeroes =
    {
        WeaponType.Sword, WeaponType.Dagger, WeaponType.Bow, WeaponType.Staff, WeaponType.Spear, WeaponType.Shield,
        WeaponType.Katana, WeaponType.Hammer, WeaponType.Scythe, WeaponType.M16, WeaponType.Shuriken, WeaponType.Trident,
        WeaponType.BubbleWand, WeaponType.Lightsaber, WeaponType.Sword, WeaponType.Dagger, WeaponType.Bow, WeaponType.Katana,
        WeaponType.Hammer, WeaponType.Spear,
    };

    private static readonly string[] EnemyIds = { "sword_2", "dagger_2", "bow_2", "shield_2", "staff_2", "spear_2", "katana_2", "hammer_2" };

    private EngineHost? _host;
    private string? _dir;
    private StepProbe? _probe;
    private LevelsEconomy? _levels;
    private int _kills;

    [IterationSetup]
    public void SetUp()
    {
        Log.ConsoleEnabled = false;
        _dir = Path.Combine(Path.GetTempPath(), "rondo-bench-level-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        _host = new EngineHost(new EngineOptions
        {
            DataDirectory = _dir,
            Clock = new FakeClock(),
            Seed = 5,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
            Version = RondoGame.Version,
            Identifier = RondoGame.Identifier,
            ScreenWidth = 540,
            ScreenHeight = 960,
        });
        _host.Boot(RondoGame.Configure(_host, new LaunchOptions())!);
        PublisherAnalytics.Use(new MemoryAnalyticsSink());
        // A player past the lessons: no tutorial module starts, and the one-time swipe hint, which holds a level
        // until the player swipes, has been seen.
        ServiceLocator.Get<TutorialSystem>()!.ToggleTutorialSkipping(true);
        Run(() => Get.ViewVars.CurrentStage.Value == StageName.Meta && PopupManager.Instance?.IsPopupShowed(PopupType.CampaignScreen) == true, 1200, "the campaign screen");
        ServiceLocator.Get<ProgressService>()!.ProgressData.KeyValueData[SkillsManager.BallSwipeTutorAnimKey] = "1";
        ViewEventBus.Publish(new EventRequestLoadLevel(Get.ViewVars.NextLevelToPlay));
        Run(() => Get.LevelViewVars.PowerUpManager?.LastArgs?.PowerUps is { Count: > 0 }, 1200, "the first power-up offer");
        ViewEventBus.Publish(new EventRequestSelectPowerUp { PowerUp = Get.LevelViewVars.PowerUpManager!.LastArgs!.PowerUps[0] });
        Run(() => Get.LevelViewVars.CurrentSubStage.Value == SubStageName.Fight, 600, "the fight");

        var vars = Get.LevelViewVars;
        var heroes = ServiceLocator.Get<HeroesService>()!;
        _levels = Get.LevelsEconomy;
        foreach (var kind in ExtraHeroes)
        {
            if (vars.HeroesOnLevel.Count >= 20)
            {
                break;
            }

            if (heroes.GetMetaHero(kind) == null)
            {
                continue;
            }

            heroes.SpawnHero(kind);
        }

        int index = 0;
        while (vars.EnemiesOnLevel.Count < 40 - vars.HeroesOnLevel.Count)
        {
            EnemySpawner.Spawn(_levels.GetEnemy(EnemyIds[index++ % EnemyIds.Length])!);
        }

        var pool = vars.PowerUpManager!.GetPowerUpPool(false);
        for (int i = 0; i < Math.Min(6, pool.Count); i++)
        {
            vars.PowerUpManager.Cheat_AddPowerUp(pool[i]);
        }

        Sturdy();
        if (vars.HeroesOnLevel.Count + vars.EnemiesOnLevel.Count != 40)
        {
            throw new InvalidOperationException($"The level holds {vars.HeroesOnLevel.Count + vars.EnemiesOnLevel.Count} balls, not 40.");
        }

        _probe = StepProbe.Install(_host);
        _kills = 0;
    }

    [Benchmark]
    public int OneMinuteOfALevel()
    {
        var host = _host!;
        var probe = _probe!;
        var vars = Get.LevelViewVars;
        for (int i = 0; i < Frames; i++)
        {
            if (i == SteadyFrom)
            {
                probe.BeginSteady();
            }

            if (i % 120 == 60 && vars.EnemiesOnLevel.Count > 1 && vars.CurrentSubStage.Value == SubStageName.Fight)
            {
                // An enemy falls (its drops fly to the HUD) and the next of the wave takes its place.
                vars.EnemiesOnLevel[0].ForceDestroy();
                _kills++;
                if (EnemySpawner.Spawn(_levels!.GetEnemy(EnemyIds[_kills % EnemyIds.Length])!) is { } fresh)
                {
                    fresh.ViewOrigin.Health.Value = 1_000_000f;
                }
            }

            AnswerOffers();
            if (i % 60 == 0)
            {
                // A heal sets health back to at most the maximum, so the balls are made sturdy again now and then.
                Sturdy();
            }

            long start = Stopwatch.GetTimestamp();
            host.RunFrames(1);
            probe.FrameTicks += Stopwatch.GetTimestamp() - start;
        }

        probe.EndSteady(Frames - SteadyFrom);
        return vars.HeroesOnLevel.Count + vars.EnemiesOnLevel.Count;
    }

    [IterationCleanup]
    public void TearDown()
    {
        var p = _probe!;
        var vars = Get.LevelViewVars;
        double frameMs = p.FrameTicks * 1000.0 / Stopwatch.Frequency / Frames;
        double physicsMs = p.PhysicsTicks * 1000.0 / Stopwatch.Frequency / Frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// Level frame: {frameMs:0.000} ms (physics {physicsMs:0.000} ms); steady frames allocate {p.SteadyBytesPerFrame:0} B, of which the physics step {p.SteadyPhysicsBytesPerFrame:0} B; " +
            $"balls {vars.HeroesOnLevel.Count + vars.EnemiesOnLevel.Count}, enemies felled {_kills}, sub-stage {vars.CurrentSubStage.Value}, coins {vars.CurrentSoftReward.Value}, power-ups {vars.PowerUpManager?.ActivePowerUps.Count}"));
        string dir = _dir!;
        _host!.Dispose();
        _host = null;
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>As a player would: the first card of every power-up offer, no to every lucky chance.</summary>
    private static void AnswerOffers()
    {
        var popups = PopupManager.Instance!;
        var reward = popups.GetPopupByType<AbstractPopupBase>(PopupType.PowerUpRewardPopup);
        if (reward is { State: UIElementState.Opened } && Get.LevelViewVars.PowerUpManager?.LastArgs?.PowerUps is { Count: > 0 } cards)
        {
            ViewEventBus.Publish(new EventRequestSelectPowerUp { PowerUp = cards[0] });
        }

        var lucky = popups.GetPopupByType<PowerUpLuckyChancePopup>(PopupType.PowerUpLuckyChancePopup);
        if (lucky is { State: UIElementState.Opened })
        {
            ViewEventBus.Publish(new EventRequestCloseLuckyChancePowerups { PowerUps = lucky.PowerUps, NeedClaim = false });
        }
    }

    private static void Sturdy()
    {
        var vars = Get.LevelViewVars;
        foreach (var hero in vars.HeroesOnLevel)
        {
            hero.ViewOrigin.Health.Value = 1_000_000f;
        }

        foreach (var enemy in vars.EnemiesOnLevel)
        {
            enemy.ViewOrigin.Health.Value = 1_000_000f;
        }
    }

    private void Run(Func<bool> until, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            _host!.RunFrames(1);
        }

        if (!until())
        {
            throw new InvalidOperationException("The level never reached " + what + ".");
        }
    }
}
