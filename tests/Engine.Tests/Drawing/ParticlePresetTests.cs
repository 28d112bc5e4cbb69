/*
 * Checks that applying a ParticlePreset to an emitter carries its settings over. The comparisons
 * run on reflection: Settings holds the preset's public property names and Read fetches the value
 * of the same name from the emitter, so a property added to the preset is compared without
 * touching the tests. xUnit builds the class anew for each test, so emitters live in a fresh
 * headless host that Dispose closes afterwards.
 */
using System.Reflection;
using Engine.Hosting;

namespace Engine.Tests.Drawing;

public class ParticlePresetTests : IDisposable
{
    readonly HeadlessHost host = new(540, 960, 1f / 60f);

    public void Dispose() => host.Dispose();

    static ParticleSystem NewEmitter() => new GameObject("Emitter").AddComponent<ParticleSystem>();

    // Every setting an emitter has, so a preset that misses one (or drifts from its default) shows here.
    static readonly string[] Settings = typeof(ParticlePreset).GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Where(p => p.Name != "EqualityContract").Select(p => p.Name).ToArray();

    /// <summary>
    /// Looks for a property on ParticleSystem first, then for a public field on Renderer. A name
    /// found in neither place ends in a null dereference, so a preset setting with no counterpart
    /// on the emitter fails the test.
    /// </summary>
    static object? Read(ParticleSystem system, string name)
    {
        var property = typeof(ParticleSystem).GetProperty(name);
        return property is not null ? property.GetValue(system) : typeof(Renderer).GetField(name)!.GetValue(system);
    }

    [Fact]
    public void The_default_preset_leaves_a_new_emitter_as_it_was()
    {
        var fresh = NewEmitter();
        var applied = new ParticlePreset().ApplyTo(NewEmitter());
        foreach (var name in Settings) Assert.True(Equals(Read(fresh, name), Read(applied, name)), $"{name} differs");
    }

    [Fact]
    public void A_preset_sets_each_of_its_values_and_varies_without_changing_the_original()
    {
        var spark = new Sprite(4, 4);
        var preset = new ParticlePreset
        {
            PlayOnAwake = false, Loop = false, Duration = 0.2f, EmissionRate = 0f, Bursts = 22, MaxParticles = 64,
            StartLifetime = (0.35f, 0.7f), StartSpeed = (3f, 7.5f), StartSize = (0.12f, 0.3f), StartRotation = (0f, 360f),
            AngularVelocity = (-90f, 90f), EndSizeFactor = 0.3f, StartColor = Color.Red, EndColor = Color.Blue,
            GravityModifier = 1.2f, Drag = 1.5f, ShapeRadius = 0.25f, ShapeAngle = 50f, SimulationSpace = SimulationSpace.World,
            Sprite = spark, UseUnscaledTime = true, SortingOrder = 20,
        };
        var system = preset.ApplyTo(NewEmitter());
        foreach (var name in Settings.Where(n => n != nameof(ParticlePreset.EndColor)))
            Assert.True(Equals(typeof(ParticlePreset).GetProperty(name)!.GetValue(preset), Read(system, name)), $"{name} not applied");
        Assert.Equal(Color.Blue, system.EndColor);

        // Fading replaces both colours: the blue end gives way to green at alpha 0, while the 22
        // bursts carry over and the preset itself stays red.
        var green = preset.Fading(Color.Green).ApplyTo(NewEmitter());
        Assert.Equal(Color.Green, green.StartColor);
        Assert.Equal(Color.Green.WithAlpha(0f), green.EndColor);
        Assert.Equal(Color.Red, preset.StartColor);
        Assert.Equal(22, green.Bursts);
    }

    [Fact]
    public void Without_an_end_colour_the_emitter_fades_its_start_colour()
    {
        var system = new ParticlePreset { StartColor = Color.Red }.ApplyTo(NewEmitter());
        Assert.Equal(Color.Red.WithAlpha(0f), system.EndColor);
    }
}
