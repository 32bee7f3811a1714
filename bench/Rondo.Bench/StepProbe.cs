using System.Diagnostics;
using Rondo.Engine;

namespace Rondo.Bench;

/// <summary>
/// Two frame systems around the physics world's fixed step that add up its time and allocations, and a counter of
/// steady-state allocations, so a benchmark can tell the physics library's garbage from the game's.
/// </summary>
internal sealed class StepProbe
{
    private long _opened;
    private long _openedBytes;
    private long _steadyStart;
    private long _steadyPhysicsStart;
    private long _solverStart;

    public long PhysicsTicks;
    public long PhysicsBytes;
    public long FrameTicks;
    public double SteadyBytesPerFrame;

    /// <summary>Bytes a steady frame allocated inside the fixed step (the solver and every physics callback).</summary>
    public double SteadyPhysicsBytesPerFrame;

    /// <summary>Bytes a steady frame allocated inside the physics library's own solver.</summary>
    public double SteadySolverBytesPerFrame;

    public static StepProbe Install(EngineHost host)
    {
        var probe = new StepProbe();
        host.AddSystem(new Edge(probe, true));
        host.AddSystem(new Edge(probe, false));
        return probe;
    }

    public void BeginSteady()
    {
        _solverStart = PhysicsWorld.Current.SolverBytes;
        _steadyStart = GC.GetAllocatedBytesForCurrentThread();
        _steadyPhysicsStart = PhysicsBytes;
    }

    public void EndSteady(int frames)
    {
        SteadyBytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - _steadyStart) / (double)frames;
        SteadyPhysicsBytesPerFrame = (PhysicsBytes - _steadyPhysicsStart) / (double)frames;
        SteadySolverBytesPerFrame = (PhysicsWorld.Current.SolverBytes - _solverStart) / (double)frames;
    }

    private sealed class Edge : IFrameSystem
    {
        private readonly StepProbe _probe;
        private readonly bool _opens;

        public Edge(StepProbe probe, bool opens)
        {
            _probe = probe;
            _opens = opens;
        }

        public int Order => _opens ? int.MinValue : int.MaxValue;

        public void FixedStep(float deltaTime)
        {
            if (_opens)
            {
                _probe._opened = Stopwatch.GetTimestamp();
                _probe._openedBytes = GC.GetAllocatedBytesForCurrentThread();
            }
            else
            {
                _probe.PhysicsTicks += Stopwatch.GetTimestamp() - _probe._opened;
                _probe.PhysicsBytes += GC.GetAllocatedBytesForCurrentThread() - _probe._openedBytes;
            }
        }
    }
}
