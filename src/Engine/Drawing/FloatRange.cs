namespace Engine;

/// <summary>A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/>; a single number is a range of one.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);
    public static implicit operator FloatRange((float Min, float Max) range) => new(range.Min, range.Max);

    public float Lerp(float t) => Min + (Max - Min) * t;

    internal float Sample(ReseedableRandom random) => Min == Max ? Min : Lerp(random.NextSingle());
}
