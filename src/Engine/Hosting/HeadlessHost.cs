using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// No window, no sound device: every frame advances game and real time by the same fixed step, so a run
/// is deterministic and as fast as the machine allows. Input comes from <see cref="Input"/>, driven by the caller.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    public HeadlessHost(int width = 540, int height = 960, float frameTime = 1f / 60f, EngineServices? services = null) : base(width, height, services)
    {
        FrameTime = frameTime;
    }

    public float FrameTime { get; }
    public ScriptedInput Input { get; } = new();

    public override void Step()
    {
        var start = Stopwatch.GetTimestamp();
        Runtime.Frame(FrameTime, InputOverride ?? Input);
        LastFrameMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void StepFrames(int count)
    {
        for (var i = 0; i < count; i++) Step();
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
