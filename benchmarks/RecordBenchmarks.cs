using Tally;

using BenchmarkDotNet.Attributes;

/// <summary>The records the game writes as it plays: a fling report to JSON, and the scrambling of stored values.</summary>
[MemoryDiagnoser]
public class RecordBenchmarks
{
    readonly FlingData fling = new()
    {
        energy_balance = 3, strength = 1f, aim_ts_x = 0.42f, aim_ts_y = -2.5f, fling_ts_x = 0.4f, fling_ts_y = -2.4f,
        angle_x = 1.3f, angle_y = 11.8f, fling_count = 57, section_count = 12, section_id = "Section_12",
    };
    string json = null!;
    string scrambled = null!;

    [GlobalSetup]
    public void Setup()
    {
        json = RecordJson.Write(fling);
        scrambled = Kryptonite.Encrypt(json, compress: false);
    }

    [Benchmark]
    public string SerializeFling() => RecordJson.Write(fling);

    [Benchmark]
    public string Scramble() => Kryptonite.Encrypt(json, compress: false);

    [Benchmark]
    public string Unscramble() => Kryptonite.Decrypt(scrambled, decompress: false);
}
