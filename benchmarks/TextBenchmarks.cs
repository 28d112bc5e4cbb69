using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

/// <summary>Rich text as the HUD and the end screen use it: markup parsed, then laid out in a box with wrapping.</summary>
[MemoryDiagnoser]
public class TextBenchmarks
{
    const string EndScreenLine = "<b>SPLAT!</b> <color=#ff4060>Caught by the red ink</color> after <b>48</b> sections and <i>1,240 m</i>: a <size=120%>new best</size> combo of <b>37</b>.";
    List<RichTextRun> runs = null!;
    readonly TextLayoutSettings settings = new(48f, new Vector2(900f, 400f), TextAnchor.MiddleCenter, TextOverflow.Wrap);

    [GlobalSetup]
    public void Setup() => runs = RichText.Parse(EndScreenLine);

    [Benchmark]
    public int Parse() => RichText.Parse(EndScreenLine).Count;

    [Benchmark]
    public int Layout() => TextLayout.Build(runs, settings).LineCount;
}
