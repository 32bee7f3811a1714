using System.Diagnostics;
using System.Globalization;
using Rondo.Battle;
using Rondo.Engine;

namespace Rondo.Bench;

/// <summary>
/// The fight of <see cref="BattleBenchmarks"/> run for a number of simulated minutes (<c>Rondo.Bench battle-growth
/// [minutes]</c>), printing every half minute what a long fight could pile up: bodies, colliders, contacts and
/// broad-phase proxies, pairs touching, projectiles and weapon sizes, with the time and the bytes per frame of the
/// half minute just run (all of it, the physics library's own step, and the rest: the game's code, the engine and
/// the library's work outside its step). A fight that does not grow shows flat rows. The probe's own sampling is left
/// out of the bytes. Weapons grow with their hits, so a fight of balls that never fall grows by the rules alone;
/// <c>battle-growth 4 steady</c> holds every weapon at its starting size to tell that apart from what a long fight
/// piles up.
/// </summary>
internal static class BattleGrowth
{
    public const string Command = "battle-growth";
    private const int FramesPerRow = 1800;

    /// <summary>
    /// With <paramref name="steady"/>, every weapon's hit count is put back to nought after each frame (outside the
    /// figures), so weapons that grow with their hits stay their starting size and the load stays the same: what
    /// still grows then grows with the length of the fight itself.
    /// </summary>
    public static int Run(int minutes, bool steady = false)
    {
        var fight = new BattleBenchmarks { Minutes = minutes };
        fight.SetUp();
        var host = fight.Host;
        var world = PhysicsWorld.Current;
        Console.WriteLine("   s  bodies native colliders contacts sensor-contacts proxies touching projectiles  weapon-size  ms/frame  B/frame  solver-B/frame  solver-B/sensor-contact/step  rest-B/frame");
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long solver = world.SolverBytes;
        long ticks = 0;
        long probeBytes = 0;
        long sensorContactSteps = 0;
        int steps = world.StepCount;
        for (int frame = 1; frame <= minutes * BattleBenchmarks.FramesPerMinute; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Frame(1f / 60f);
            ticks += Stopwatch.GetTimestamp() - start;
            if (steady)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                HoldWeapons();
                probeBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            if (frame % 6 == 0)
            {
                // Sampled: a sixth of the frames stand for the row's steps. Counting walks the library's contacts
                // through an enumerator of its own, which is not the fight's garbage.
                long before = GC.GetAllocatedBytesForCurrentThread();
                sensorContactSteps += world.NativeSensorContactCount * 6L;
                probeBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }

            if (frame % FramesPerRow != 0)
            {
                continue;
            }

            long nowBytes = GC.GetAllocatedBytesForCurrentThread() - probeBytes;
            int projectiles = 0;
            foreach (var p in host.Scenes.FindObjectsOfType<ProjectileView>())
            {
                projectiles++;
            }

            float size = 0;
            int weapons = 0;
            foreach (var w in host.Scenes.FindObjectsOfType<WeaponView>())
            {
                size += w.Transform.LocalScale.X;
                weapons++;
            }

            double rowBytes = (nowBytes - bytes) / (double)FramesPerRow;
            double rowSolver = (world.SolverBytes - solver) / (double)FramesPerRow;
            int rowSteps = world.StepCount - steps;
            double perContactStep = sensorContactSteps > 0 ? (world.SolverBytes - solver) / (sensorContactSteps * (double)rowSteps / FramesPerRow) : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{frame / 60,4} {world.BodyCount,7} {world.NativeBodyCount,6} {world.ColliderCount,9} {world.NativeContactCount,8} {world.NativeSensorContactCount,15} {world.ProxyCount,7} {world.TouchingPairCount,8} {projectiles,11} {(weapons > 0 ? size / weapons : 0),12:0.00} {ticks * 1000.0 / Stopwatch.Frequency / FramesPerRow,9:0.000} {rowBytes,8:0} {rowSolver,15:0} {perContactStep,29:0} {rowBytes - rowSolver,13:0}"));
            bytes = GC.GetAllocatedBytesForCurrentThread();
            solver = world.SolverBytes;
            ticks = 0;
            probeBytes = 0;
            sensorContactSteps = 0;
            steps = world.StepCount;
        }

        fight.TearDown();
        return 0;
    }

    private static void HoldWeapons()
    {
        var vars = BattleLevelVars.Current;
        foreach (var hero in vars.HeroesOnLevel)
        {
            Hold(hero.Weapon);
        }

        foreach (var enemy in vars.EnemiesOnLevel)
        {
            Hold(enemy.Weapon);
        }
    }

    private static void Hold(BaseWeapon weapon)
    {
        if (weapon.WeaponOrigin.WeaponHitsCount.Value > 0)
        {
            weapon.SetWeaponHitsCount(0);
        }
    }
}
