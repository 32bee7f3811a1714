using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Rondo.Battle;
using Rondo.Engine;
using Rondo.Flow;

namespace Rondo.Bench;

/// <summary>
/// One or four simulated minutes (3,600 frames of 1/60 s, 3,000 physics steps, a minute) of a 40-ball fight, drawn
/// through the battle camera to a counting null device (<see cref="NullGraphics"/>) so drawing's cost is measured: 20 heroes of
/// mixed weapon kinds against 20 enemies of the campaign, on a level template from the built-in data. Every ball's
/// health is raised so that all 40 stay on the field for the whole minute, which keeps the load steady: weapons
/// spin, strike, clash and grow, ranged weapons fire bursts, balls freeze, poison and slices tick.
/// The benchmark's own figure is the whole fight; probes around the physics world's step split each frame into
/// physics (the solver, transform sync and write-back, and the dispatch of contacts, which runs the weapons' and
/// projectiles' contact rules) and the rest of the frame (the battle's per-frame logic, drawing and the engine
/// around it), and count the bytes allocated per frame once the fight is under way, with and without Aether's own
/// step (its solver allocates as it sees fit); they are printed after each iteration.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class BattleBenchmarks
{
    public const int FramesPerMinute = 3600;
    private const int SteadyFrom = 300;

    internal static readonly WeaponType[] HeroKinds =
    {
        WeaponType.Sword, WeaponType.Dagger, WeaponType.Staff, WeaponType.Spear, WeaponType.Bow, WeaponType.Shield,
        WeaponType.Shuriken, WeaponType.Scythe, WeaponType.Hammer, WeaponType.Katana, WeaponType.BubbleWand,
        WeaponType.M16, WeaponType.Lightsaber, WeaponType.Trident,
    };

    internal static readonly string[] EnemyIds =
    {
        "sword_4", "dagger_4", "staff_4", "spear_4", "bow_4", "shield_4", "shuriken_4", "scythe_4", "hammer_4", "katana_4",
        "bubblewand_4", "m16_4", "sword_4", "dagger_4", "staff_4", "spear_4", "bow_4", "shield_4", "katana_4", "m16_4",
    };

    /// <summary>Simulated minutes: four against one shows whether a long fight costs more per frame.</summary>
    [Params(1, 4)]
    public int Minutes { get; set; }

    private int Frames => FramesPerMinute * Minutes;

    /// <summary>The running fight's engine, once <see cref="SetUp"/> has run.</summary>
    internal EngineHost Host => _host!;

    private EngineHost? _host;
    private string? _dir;
    private StepProbe? _probe;

    [IterationSetup]
    public void SetUp()
    {
        Log.ConsoleEnabled = false;
        _dir = Path.Combine(Path.GetTempPath(), "rondo-bench-battle-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineOptions
        {
            DataDirectory = _dir,
            Clock = new FakeClock(),
            Seed = 11,
            Graphics = new NullGraphics(540, 960),
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        _host.Scenes.RegisterBuilder("Battle", _ =>
        {
            BattleTemplates.Register(_host);
            BattleArena.RegisterTemplates(_host);
        });
        _host.Boot("Battle");
        var harness = BattleHarness.Build(new BattleSetup
        {
            LevelPrefab = "Level_Arena",
            Heroes = HeroKinds.ToList(),
            HeroLevel = 10,
            EnemyIds = EnemyIds.ToList(),
        });
        for (int i = 0; i < 6; i++)
        {
            harness.Heroes.SpawnHero(HeroKinds[i * 2]);
        }

        var vars = BattleLevelVars.Current;
        foreach (var hero in vars.HeroesOnLevel)
        {
            hero.ViewOrigin.Health.Value = 1_000_000f;
        }

        foreach (var enemy in vars.EnemiesOnLevel)
        {
            enemy.ViewOrigin.Health.Value = 1_000_000f;
        }

        if (vars.HeroesOnLevel.Count + vars.EnemiesOnLevel.Count != 40)
        {
            throw new InvalidOperationException("The fight does not hold 40 balls.");
        }

        _probe = StepProbe.Install(_host);
    }

    [Benchmark]
    public int Fight()
    {
        var host = _host!;
        var probe = _probe!;
        for (int i = 0; i < Frames; i++)
        {
            if (i == SteadyFrom)
            {
                probe.BeginSteady();
            }

            long start = Stopwatch.GetTimestamp();
            host.Frame(1f / 60f);
            probe.FrameTicks += Stopwatch.GetTimestamp() - start;
        }

        probe.EndSteady(Frames - SteadyFrom);
        return BattleLevelVars.Current.HeroesOnLevel.Count + BattleLevelVars.Current.EnemiesOnLevel.Count;
    }

    [IterationCleanup]
    public void TearDown()
    {
        var p = _probe!;
        double frameMs = p.FrameTicks * 1000.0 / Stopwatch.Frequency / Frames;
        double physicsMs = p.PhysicsTicks * 1000.0 / Stopwatch.Frequency / Frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// Battle frame: {frameMs:0.000} ms = physics {physicsMs:0.000} ms + battle logic and engine {frameMs - physicsMs:0.000} ms; " +
            $"steady frames allocate {p.SteadyBytesPerFrame:0} B, {p.SteadyBytesPerFrame - p.SteadySolverBytesPerFrame:0} B outside Aether's step (physics phase {p.PhysicsBytes / (double)Frames:0} B); balls on the field at the end: {BattleLevelVars.Current.HeroesOnLevel.Count + BattleLevelVars.Current.EnemiesOnLevel.Count}"));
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
}

/// <summary>
/// The same kind of 40-ball minute with the player's hands on and the effects playing: every second a hero is hurled
/// (aim, impulse, trail), every three seconds a magnet is dropped (waves, pull), and the three ultimates fire in turn
/// every two seconds (lightning strikes, divine shields, the meteor with its blast and the camera's shake), their
/// uses topped up so none runs out. The camera, its shake and the scenery are on. Printed after each iteration: time
/// and bytes allocated per steady frame, all of them and those outside the physics library's own step.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class BattleEffectsBenchmarks
{
    public const int Frames = 3600;
    private const int SteadyFrom = 600;

    private static readonly WeaponType[] HeroKinds =
    {
        WeaponType.Sword, WeaponType.Dagger, WeaponType.Staff, WeaponType.Spear, WeaponType.Bow, WeaponType.Shield,
        WeaponType.Shuriken, WeaponType.Scythe, WeaponType.Hammer, WeaponType.Katana, WeaponType.BubbleWand,
        WeaponType.M16, WeaponType.Lightsaber, WeaponType.Trident,
    };

    private static readonly string[] EnemyIds =
    {
        "sword_4", "dagger_4", "staff_4", "spear_4", "bow_4", "shield_4", "shuriken_4", "scythe_4", "hammer_4", "katana_4",
        "bubblewand_4", "m16_4", "sword_4", "dagger_4", "staff_4", "spear_4", "bow_4", "shield_4", "katana_4", "m16_4",
    };

    private EngineHost? _host;
    private string? _dir;
    private BattleHarness? _harness;
    private long _ticks;
    private long _bytes;
    private long _solverBytes;

    [IterationSetup]
    public void SetUp()
    {
        Log.ConsoleEnabled = false;
        _dir = Path.Combine(Path.GetTempPath(), "rondo-bench-effects-" + Guid.NewGuid().ToString("N"));
        _host = new EngineHost(new EngineOptions
        {
            DataDirectory = _dir,
            Clock = new FakeClock(),
            Seed = 11,
            ResourcesRoot = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        _host.Scenes.RegisterBuilder("Battle", _ =>
        {
            BattleTemplates.Register(_host);
            BattleArena.RegisterTemplates(_host);
        });
        _host.Boot("Battle");
        _harness = BattleHarness.Build(new BattleSetup
        {
            LevelPrefab = "Level_Arena",
            Heroes = HeroKinds.ToList(),
            HeroLevel = 10,
            EnemyIds = EnemyIds.ToList(),
        });
        for (int i = 0; i < 6; i++)
        {
            _harness.Heroes.SpawnHero(HeroKinds[i * 2]);
        }

        var vars = BattleLevelVars.Current;
        vars.TotalWaveHP = 2000f;
        foreach (var hero in vars.HeroesOnLevel)
        {
            hero.ViewOrigin.Health.Value = 1_000_000f;
        }

        foreach (var enemy in vars.EnemiesOnLevel)
        {
            enemy.ViewOrigin.Health.Value = 1_000_000f;
        }

        if (vars.HeroesOnLevel.Count + vars.EnemiesOnLevel.Count != 40 || UltimateSkillsState.Skills.Count != 3)
        {
            throw new InvalidOperationException("The fight does not hold 40 balls and three ultimates.");
        }
    }

    [Benchmark]
    public int OneMinuteFightWithEffects()
    {
        var host = _host!;
        var vars = BattleLevelVars.Current;
        var skills = UltimateSkillsState.Skills;
        long steadyBytes = 0;
        long steadySolver = 0;
        for (int i = 0; i < Frames; i++)
        {
            if (i == SteadyFrom)
            {
                steadyBytes = GC.GetAllocatedBytesForCurrentThread();
                steadySolver = PhysicsWorld.Current.SolverBytes;
                _ticks = 0;
            }

            if (i % 60 == 30)
            {
                Hurl(vars.HeroesOnLevel[i / 60 % vars.HeroesOnLevel.Count]);
            }

            if (i % 180 == 90)
            {
                var magnet = Rondo.Core.ViewGenerator.GetOrCreateItemView<MagnetView>(BattlePaths.Magnet);
                magnet?.SetPosition(new System.Numerics.Vector3((i / 180 % 3 - 1) * 2.5f, 0f, 0f));
            }

            if (i % 120 == 0)
            {
                var skill = skills[i / 120 % skills.Count];
                skill.SetUsesLeft(3);
                skill.Timer.Value = skill.Cooldown;
                skill.IsReady.Value = true;
                Rondo.Core.ViewEventBus.Publish(new EventRequestUseUltimateSkill(skill));
            }

            long start = Stopwatch.GetTimestamp();
            host.Frame(1f / 60f);
            _ticks += Stopwatch.GetTimestamp() - start;
        }

        _bytes = GC.GetAllocatedBytesForCurrentThread() - steadyBytes;
        _solverBytes = PhysicsWorld.Current.SolverBytes - steadySolver;
        return vars.HeroesOnLevel.Count + vars.EnemiesOnLevel.Count;
    }

    [IterationCleanup]
    public void TearDown()
    {
        int steady = Frames - SteadyFrom;
        double frameMs = _ticks * 1000.0 / Stopwatch.Frequency / steady;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// Battle frame with effects and skills: {frameMs:0.000} ms; steady frames allocate {_bytes / (double)steady:0} B, {(_bytes - _solverBytes) / (double)steady:0} B outside Aether's step; balls on the field at the end: {BattleLevelVars.Current.HeroesOnLevel.Count + BattleLevelVars.Current.EnemiesOnLevel.Count}"));
        _harness?.EndBattle();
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

    private static void Hurl(HeroCharacter hero)
    {
        var view = hero.CurrentView;
        var swipe = Rondo.Core.ViewGenerator.GetOrCreateItemView<BallSwipeView>(BattlePaths.BallSwipe);
        if (view == null || swipe == null)
        {
            return;
        }

        swipe.Transform.SetParent(view.Transform, false);
        swipe.SetHero(hero);
        swipe.Aim(new System.Numerics.Vector2(-view.Transform.Position2D.X, 3f));
        swipe.ApplyForceAndRelease();
    }
}
