using System.Globalization;

namespace AdMediation;

/// <summary>
/// How the house network behaves, so that every path of a rewarded video (and every failure) can be
/// run on purpose. Read from the environment with <see cref="FromEnvironment"/>; each variable is optional.
/// </summary>
public sealed record MediationSettings
{
    public const string Prefix = "ADMEDIATION_";

    /// <summary>How long initialisation takes.</summary>
    public TimeSpan InitializationLatency { get; init; } = TimeSpan.FromMilliseconds(300);
    /// <summary>Initialisation always fails.</summary>
    public bool InitializationFails { get; init; }
    /// <summary>How long a load takes before it answers.</summary>
    public TimeSpan LoadLatency { get; init; } = TimeSpan.FromMilliseconds(800);
    /// <summary>The share of loads that find a video, from 0 (never) to 1 (always).</summary>
    public double FillRate { get; init; } = 1.0;
    /// <summary>Every load fails as a network error.</summary>
    public bool LoadFails { get; init; }
    /// <summary>Every show of a loaded video fails.</summary>
    public bool ShowFails { get; init; }
    /// <summary>How long the player watches before the reward is earned.</summary>
    public TimeSpan VideoLength { get; init; } = TimeSpan.FromSeconds(15);
    /// <summary>Seed of the fill decisions, for repeatable runs; none draws a fresh one.</summary>
    public int? Seed { get; init; }

    /// <summary>The variables this type reads, with what each means, for help texts.</summary>
    public static IReadOnlyList<(string Name, string Meaning)> Variables { get; } = new[]
    {
        (Prefix + "INIT_LATENCY_MS", "milliseconds initialisation takes (default 300)"),
        (Prefix + "INIT_FAIL", "1 or true: initialisation fails"),
        (Prefix + "LOAD_LATENCY_MS", "milliseconds a load takes (default 800)"),
        (Prefix + "FILL_RATE", "share of loads that find a video, 0 to 1 (default 1)"),
        (Prefix + "LOAD_FAIL", "1 or true: every load fails with a network error"),
        (Prefix + "SHOW_FAIL", "1 or true: every show fails"),
        (Prefix + "VIDEO_SECONDS", "seconds watched before the reward (default 15)"),
        (Prefix + "SEED", "seed of the fill decisions"),
    };

    /// <summary>The settings from the process's environment.</summary>
    /// <exception cref="FormatException">A variable is set to a value it cannot take; the message names it.</exception>
    public static MediationSettings FromEnvironment() => Parse(Environment.GetEnvironmentVariable);

    /// <summary>The settings from a lookup of variable names (null or empty: not set).</summary>
    /// <exception cref="FormatException">A variable is set to a value it cannot take; the message names it.</exception>
    public static MediationSettings Parse(Func<string, string?> lookup)
    {
        ArgumentNullException.ThrowIfNull(lookup);
        var defaults = new MediationSettings();
        return new MediationSettings
        {
            InitializationLatency = Milliseconds(lookup, "INIT_LATENCY_MS") ?? defaults.InitializationLatency,
            InitializationFails = Flag(lookup, "INIT_FAIL") ?? false,
            LoadLatency = Milliseconds(lookup, "LOAD_LATENCY_MS") ?? defaults.LoadLatency,
            FillRate = Number(lookup, "FILL_RATE", 0, 1) ?? defaults.FillRate,
            LoadFails = Flag(lookup, "LOAD_FAIL") ?? false,
            ShowFails = Flag(lookup, "SHOW_FAIL") ?? false,
            VideoLength = Number(lookup, "VIDEO_SECONDS", 0, 600) is { } s ? TimeSpan.FromSeconds(s) : defaults.VideoLength,
            Seed = Integer(lookup, "SEED"),
        };
    }

    static string? Raw(Func<string, string?> lookup, string name)
    {
        var value = lookup(Prefix + name)?.Trim();
        return string.IsNullOrEmpty(value) ? null : value;
    }

    static FormatException Bad(string name, string value, string expected)
        => new($"{Prefix}{name}=\"{value}\" is not valid: expected {expected}.");

    static bool? Flag(Func<string, string?> lookup, string name)
    {
        var value = Raw(lookup, name);
        if (value is null) return null;
        return value.ToLowerInvariant() switch
        {
            "1" or "true" or "yes" or "on" => true,
            "0" or "false" or "no" or "off" => false,
            _ => throw Bad(name, value, "1/true or 0/false"),
        };
    }

    static double? Number(Func<string, string?> lookup, string name, double min, double max)
    {
        var value = Raw(lookup, name);
        if (value is null) return null;
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !double.IsFinite(n) || n < min || n > max)
            throw Bad(name, value, $"a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return n;
    }

    static TimeSpan? Milliseconds(Func<string, string?> lookup, string name)
        => Number(lookup, name, 0, 600_000) is { } ms ? TimeSpan.FromMilliseconds(ms) : null;

    static int? Integer(Func<string, string?> lookup, string name)
    {
        var value = Raw(lookup, name);
        if (value is null) return null;
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) throw Bad(name, value, "a whole number");
        return n;
    }
}
