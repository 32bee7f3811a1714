using System.Numerics;
using Rondo.Battle;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Meta;
using Rondo.Persistence;
using Rondo.Persistence.Economy;
using Rondo.Platform;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.Battle;

/// <summary>
/// A fresh engine on a fake clock over the built-in data, with the fight's templates and arenas registered, the
/// level's tuning values loaded, an in-memory analytics sink and a booted empty scene. Balls are made through the
/// same makers the game uses.
/// </summary>
public sealed class BattleFixture : IDisposable
{
    public static string BuiltInResources => Path.Combine(AppContext.BaseDirectory, "Resources");

    public BattleFixture(int seed = 1234, bool boot = true)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "rondo-battle-test-" + Guid.NewGuid().ToString("N"));
        Clock = new FakeClock();
        Log.ConsoleEnabled = false;
        QuillKit.Reset();
        Host = new EngineHost(new EngineOptions
        {
            DataDirectory = DataDirectory,
            Clock = Clock,
            ResourcesRoot = BuiltInResources,
            UrlOpener = new RecordingUrlOpener(),
            Seed = seed,
        });
        Analytics = new MemoryAnalyticsSink();
        PublisherAnalytics.Use(Analytics);
        BattleFeedback.ResetCounters();
        Game = GameEconomyFile.Load().GameEconomy;
        HeroesEconomy = HeroesEconomyFile.Load().HeroesEconomy;
        Levels = LevelsEconomyFile.Load().LevelsEconomy;
        BattleTemplates.Register(Host);
        BattleArena.RegisterTemplates(Host);
        if (boot)
        {
            Host.Scenes.RegisterBuilder("Battle", _ => { });
            Host.Boot("Battle");
            BattleLayers.Configure();
            Vars.InitEconomyValues(Game);
        }
    }

    public EngineHost Host { get; }

    public FakeClock Clock { get; }

    public string DataDirectory { get; }

    public MemoryAnalyticsSink Analytics { get; }

    public GameEconomy Game { get; }

    public HeroesEconomy HeroesEconomy { get; }

    public LevelsEconomy Levels { get; }

    public BattleLevelVars Vars => BattleLevelVars.Current;

    /// <summary>Runs frames of 1/60 s (or the given length), moving the fake clock with them.</summary>
    public void Step(int frames = 1, float frameTime = 1f / 60f) => Host.RunFrames(frames, frameTime);

    /// <summary>Runs frames until the condition holds or the limit passes; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames, float frameTime = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step(1, frameTime);
        }

        return condition();
    }

    /// <summary>A ball's numbers with the given stats and weapon values.</summary>
    public static WeaponEconomy Economy(WeaponType kind, float health = 100f, float damage = 10f, float defense = 0f,
        float rotation = 1f, float interval = 0f, float baseValue = 0f, float perHit = 0f, float dmgPerHit = 0f)
    {
        var economy = new WeaponEconomy
        {
            WeaponType = kind,
            BaseWeaponValue = baseValue,
            WeaponValuePerHit = perHit,
            DMGPerHit = dmgPerHit,
            StatDescription = kind.ToString(),
        };
        economy.Stats.Add(new StatValueData { StatType = StatType.Health, StatValue = health });
        economy.Stats.Add(new StatValueData { StatType = StatType.Damage, StatValue = damage });
        economy.Stats.Add(new StatValueData { StatType = StatType.RotationSpeed, StatValue = rotation });
        economy.Stats.Add(new StatValueData { StatType = StatType.SpawnInterval, StatValue = interval });
        if (defense != 0f)
        {
            economy.Stats.Add(new StatValueData { StatType = StatType.Defense, StatValue = defense });
        }

        return economy;
    }

    /// <summary>A hero without a view (for the rules alone).</summary>
    public static HeroCharacter Hero(WeaponEconomy economy)
    {
        var hero = CharacterFactory.CreateCharacter<HeroCharacter>(WeaponFactory.CreateWeapon(economy)!, null);
        hero.Init(economy);
        return hero;
    }

    /// <summary>An enemy without a view, made from an enemy row.</summary>
    public static EnemyCharacter Enemy(WeaponType kind, float health, float exp = 10f, float damage = 5f)
    {
        var row = new EnemyEconomy { EnemyId = "test_" + kind, WeaponType = kind, EXP = exp, Mass = 1f };
        row.Stats.Add(new StatValueData { StatType = StatType.Health, StatValue = health });
        row.Stats.Add(new StatValueData { StatType = StatType.Damage, StatValue = damage });
        row.Stats.Add(new StatValueData { StatType = StatType.RotationSpeed, StatValue = 1f });
        var enemy = CharacterFactory.CreateCharacter<EnemyCharacter>(WeaponFactory.CreateWeapon(WeaponFactory.FromEnemy(row))!, null);
        enemy.SetEnemyEconomy(row);
        return enemy;
    }

    /// <summary>A hero ball on the field at a point, from its template, numbers of the caller's choosing.</summary>
    public HeroCharacter HeroBall(WeaponEconomy economy, Vector2 at, bool still = true)
    {
        var view = ViewGenerator.GetOrCreateItemView<HeroCharacterView>(BattlePaths.HeroBall(economy.WeaponType))!;
        view.SetPosition(new Vector3(at, 0f));
        var hero = CharacterFactory.CreateCharacter<HeroCharacter>(WeaponFactory.CreateWeapon(economy)!, view);
        hero.Init(economy);
        Vars.HeroesOnLevel.Add(hero);
        hero.OnNextDestroy += () => Vars.HeroesOnLevel.Remove(hero);
        if (still)
        {
            view.Body!.Velocity = Vector2.Zero;
        }

        return hero;
    }

    /// <summary>An enemy ball on the field at a point.</summary>
    public EnemyCharacter EnemyBall(WeaponType kind, Vector2 at, float health = 100f, float damage = 5f, float baseValue = 0f, bool still = true)
    {
        var row = new EnemyEconomy { EnemyId = "test_" + kind, WeaponType = kind, WeaponValue = baseValue, EXP = 10f, Mass = 1f };
        row.Stats.Add(new StatValueData { StatType = StatType.Health, StatValue = health });
        row.Stats.Add(new StatValueData { StatType = StatType.Damage, StatValue = damage });
        row.Stats.Add(new StatValueData { StatType = StatType.RotationSpeed, StatValue = 1f });
        row.Stats.Add(new StatValueData { StatType = StatType.SpawnInterval, StatValue = 1f });
        var enemy = EnemySpawner.Spawn(row, 1f, new Vector3(at, 0f))!;
        if (still)
        {
            enemy.CurrentView!.Body!.Velocity = Vector2.Zero;
        }

        return enemy;
    }

    /// <summary>A wall tagged for projectiles at a point.</summary>
    public BoxCollider Wall(Vector2 centre, Vector2 size)
    {
        var o = new SceneObject("Wall") { Tag = ProjectileView.WallTag };
        o.Transform.Position2D = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public void Dispose()
    {
        Host.Dispose();
        QuillKit.Reset();
        BattleFeedback.ResetCounters();
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
