/// <summary>
/// Millisecond durations counted in 0.01 ms buckets up to one second (longer ones share the last bucket; the
/// maximum is kept exactly), so a run of any length is summarised without allocating per sample.
/// </summary>
public sealed class DurationHistogram
{
    const double BucketMs = 0.01;
    readonly int[] buckets = new int[100_000];

    public int Count { get; private set; }
    public double Max { get; private set; }

    public void Add(double milliseconds)
    {
        if (double.IsNaN(milliseconds) || milliseconds < 0) milliseconds = 0;
        var i = (int)Math.Min(buckets.Length - 1, milliseconds / BucketMs);
        buckets[i]++;
        Count++;
        if (milliseconds > Max) Max = milliseconds;
    }

    /// <summary>The smallest duration that at least <paramref name="fraction"/> of the samples do not exceed; 0 without samples.</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0) return 0;
        var rank = (long)Math.Ceiling(Math.Clamp(fraction, 0, 1) * Count);
        if (rank < 1) rank = 1;
        long seen = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= rank) return Math.Min(Max, (i + 1) * BucketMs);
        }
        return Max;
    }
}
