namespace Engine;

/// <summary>A colour key of a <see cref="Gradient"/>: a colour at a time from 0 to 1.</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An alpha key of a <see cref="Gradient"/>: an opacity at a time from 0 to 1.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

/// <summary>
/// Colour and opacity blended linearly between keys; before the first key and after the last one the
/// nearest key holds. Evaluating allocates nothing, so tints can follow a value every frame.
/// </summary>
public sealed class Gradient
{
    GradientColorKey[] colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    GradientAlphaKey[] alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public IReadOnlyList<GradientColorKey> ColorKeys => colorKeys;
    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphaKeys;

    /// <summary>Sets the keys; each array needs at least one key and is sorted by time here.</summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        if (colors.Length == 0 || alphas.Length == 0) throw new ArgumentException("A gradient needs at least one colour key and one alpha key.");
        colorKeys = (GradientColorKey[])colors.Clone();
        alphaKeys = (GradientAlphaKey[])alphas.Clone();
        Array.Sort(colorKeys, static (a, b) => a.Time.CompareTo(b.Time));
        Array.Sort(alphaKeys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        return c with { A = EvaluateAlpha(time) };
    }

    Color EvaluateColor(float t)
    {
        var (from, to, f) = Locate(colorKeys, static k => k.Time, t);
        return from == to ? colorKeys[to].Color : Color.Lerp(colorKeys[from].Color, colorKeys[to].Color, f);
    }

    float EvaluateAlpha(float t)
    {
        var (from, to, f) = Locate(alphaKeys, static k => k.Time, t);
        return from == to ? alphaKeys[to].Alpha : alphaKeys[from].Alpha + (alphaKeys[to].Alpha - alphaKeys[from].Alpha) * f;
    }

    /// <summary>The two keys around <paramref name="t"/> and how far it lies between them; one key where a key holds.</summary>
    static (int From, int To, float Fraction) Locate<TKey>(TKey[] keys, Func<TKey, float> timeOf, float t)
    {
        if (t <= timeOf(keys[0])) return (0, 0, 0f);
        for (var i = 1; i < keys.Length; i++)
        {
            var end = timeOf(keys[i]);
            if (t > end) continue;
            var start = timeOf(keys[i - 1]);
            var span = end - start;
            return span <= 0f ? (i, i, 0f) : (i - 1, i, (t - start) / span);
        }
        return (keys.Length - 1, keys.Length - 1, 0f);
    }
}
