using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

/// <summary>
/// The drawing pass's own work on a busy frame: gathering the active renderers and putting them in drawing order,
/// and deciding which cells of the large mostly clear layers are drawn. Issuing the draws needs a window and a
/// GPU (or Mesa's software renderer), which is measured with <c>--stats</c> instead (see docs/performance.md).
/// </summary>
[MemoryDiagnoser]
public class DrawingBenchmarks
{
    readonly RenderPass pass = new();
    HeadlessHost host = null!;
    Sprite blots = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BusyRun.Start();
        blots = Art.BlotField;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int GatherAndSort()
    {
        pass.Gather(host.Runtime);
        return pass.World.Count + pass.Screen.Count;
    }

    /// <summary>Measuring the filled cells again, as after a change of a layer's pixels.</summary>
    [Benchmark]
    public int MeasureFilledCells() => SpriteCoverage.Measure(blots).FilledCount;
}
