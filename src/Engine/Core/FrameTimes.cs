namespace Engine;

/// <summary>
/// The last frames' times as the Update pass gave them out: the game and real frame times, and whether the game
/// was paused when the pass began. A behaviour that left the pass while its Update could only do the same sums
/// each frame (<see cref="IDeferredUpdate"/>) replays its frames from these when anything looks at it.
/// </summary>
internal sealed class FrameTimes
{
    /// <summary>Frames kept; a behaviour deferring for longer is brought up to date well before (see <see cref="GameRuntime"/>).</summary>
    public const int Kept = 4096;

    readonly float[] delta = new float[Kept];
    readonly float[] unscaled = new float[Kept];
    readonly bool[] paused = new bool[Kept];

    public void Begin(int frame, float deltaTime, float unscaledDeltaTime)
    {
        var k = frame & (Kept - 1);
        delta[k] = deltaTime;
        unscaled[k] = unscaledDeltaTime;
        paused[k] = false;
    }

    public void NotePaused(int frame, bool isPaused) => paused[frame & (Kept - 1)] = isPaused;

    public float Delta(int frame) => delta[frame & (Kept - 1)];
    public float Unscaled(int frame) => unscaled[frame & (Kept - 1)];
    public bool Paused(int frame) => paused[frame & (Kept - 1)];
}

/// <summary>A behaviour that rests out of the Update pass and replays the frames it missed when looked at.</summary>
internal interface IDeferredUpdate
{
    /// <summary>Replays the frames missed so far and rests on; called within <see cref="FrameTimes.Kept"/> frames of resting.</summary>
    void Refresh();

    /// <summary>Replays the frames missed so far and goes back into the Update pass.</summary>
    void CatchUp();
}
