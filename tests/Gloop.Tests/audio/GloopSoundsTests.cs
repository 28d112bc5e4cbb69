/*
 * Checks the clips that GloopSounds offers, one group per theory case. Groups holds the property
 * names, and Group turns a name back into its clips by reflection, so a new group is only tested
 * once its name is added to the list.
 */
using Engine.Audio;

namespace Gloop.Tests.Audio;

public class GloopSoundsTests
{
    public static TheoryData<string> Groups => new()
    {
        nameof(GloopSounds.InkSplats), nameof(GloopSounds.UnicornSplats), nameof(GloopSounds.FlamingSplats),
        nameof(GloopSounds.Flings), nameof(GloopSounds.FlyThroughs), nameof(GloopSounds.Dollars),
        nameof(GloopSounds.BounceDings), nameof(GloopSounds.ArmorBreaks), nameof(GloopSounds.Deaths),
        nameof(GloopSounds.WallSplats), nameof(GloopSounds.TravelLoops),
    };

    static IReadOnlyList<AudioClip> Group(string name)
        => (IReadOnlyList<AudioClip>)typeof(GloopSounds).GetProperty(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Groups))]
    public void Every_effect_is_heard_stays_within_full_scale_and_its_variants_differ(string group)
    {
        var clips = Group(group);
        Assert.NotEmpty(clips);
        foreach (var clip in clips)
        {
            // Heard means more than 100 frames and at least one sample beyond 0.01 in either
            // direction.
            Assert.True(clip.Frames > 100, $"{clip.Name} is too short to hear");
            Assert.All(clip.Samples.ToArray(), s => Assert.InRange(s, -1f, 1f));
            Assert.Contains(clip.Samples.ToArray(), s => MathF.Abs(s) > 0.01f);
        }
        // Later variants are compared with the first one; a group with a single clip skips the
        // loop.
        for (var i = 1; i < clips.Count; i++)
            Assert.NotEqual(clips[0].Samples.ToArray(), clips[i].Samples.ToArray());
    }
}
