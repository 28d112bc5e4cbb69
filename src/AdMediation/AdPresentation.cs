namespace AdMediation;

/// <summary>
/// One showing of a video, handed to the <see cref="IAdPresenter"/>. The presenter plays the creative for
/// <see cref="RewardAfter"/>, then calls <see cref="Complete"/> (the reward is granted), and calls
/// <see cref="Close"/> when the player closes it. A close before <see cref="Complete"/> earns nothing; a
/// completion after a close or a failure is ignored. Safe to call from any thread, more than once.
/// </summary>
public sealed class AdPresentation
{
    readonly object gate = new();
    readonly IPresentationSink sink;
    bool completed, finished;

    internal AdPresentation(IPresentationSink sink, string adUnitId, string creative, TimeSpan rewardAfter, Reward reward)
    {
        this.sink = sink;
        AdUnitId = adUnitId;
        Creative = creative;
        RewardAfter = rewardAfter;
        Reward = reward;
    }

    public string AdUnitId { get; }
    /// <summary>Which of the network's videos to play.</summary>
    public string Creative { get; }
    /// <summary>How long the player must watch before the reward is earned.</summary>
    public TimeSpan RewardAfter { get; }
    public Reward Reward { get; }

    public bool IsCompleted { get { lock (gate) return completed; } }
    public bool IsFinished { get { lock (gate) return finished; } }

    /// <summary>The player has watched to the end: the reward is granted.</summary>
    public void Complete()
    {
        lock (gate)
        {
            if (completed || finished) return;
            completed = true;
        }
        sink.OnCompleted(this);
    }

    /// <summary>The player closed the video.</summary>
    public void Close()
    {
        lock (gate)
        {
            if (finished) return;
            finished = true;
        }
        sink.OnClosed(this);
    }

    /// <summary>The video could not go on playing.</summary>
    public void Fail(string message)
    {
        lock (gate)
        {
            if (finished) return;
            finished = true;
        }
        sink.OnFailed(this, message);
    }
}

internal interface IPresentationSink
{
    void OnCompleted(AdPresentation presentation);
    void OnClosed(AdPresentation presentation);
    void OnFailed(AdPresentation presentation, string message);
}
