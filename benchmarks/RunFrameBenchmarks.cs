using BenchmarkDotNet.Attributes;
using Engine.Hosting;

/// <summary>The simulation: one physics step of a full section, and one whole headless frame of a run.</summary>
[MemoryDiagnoser]
public class RunFrameBenchmarks
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup() => host = BusyRun.Start();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>The physics world alone: colliders synced, the world stepped, triggers and contacts delivered.</summary>
    [Benchmark]
    public void PhysicsStep() => host.Runtime.Physics.Step(0.02f);

    /// <summary>Everything a headless frame does: input, physics steps, updates, routines (the autopilot plays on).</summary>
    [Benchmark]
    public void HeadlessFrame() => host.Step();
}
