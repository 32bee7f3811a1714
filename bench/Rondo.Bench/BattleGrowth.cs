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
/// out of the bytes.
/// </summary>
internal static class BattleGrowth
{
    public const string Command = "battle-growth";
    private const int FramesPerRow = 1800;

    public static int Run(int minutes)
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
}
