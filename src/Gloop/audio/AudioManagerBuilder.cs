/*
 * Assembles one game object carrying an AudioManagerController, with each audio source on a child
 * of its own. Build hands the sources to the manager's public fields, then copies the clip
 * references from GloopMusic and GloopSounds into its lists. The manager later finds clips by list
 * position, so the order they are added in matters for some groups.
 */
using Engine;
using Engine.Audio;

/// <summary>Builds the game scene's audio manager: its five sources and the clip groups it picks from.</summary>
internal static class AudioManagerBuilder
{
    public static AudioManagerController Build()
    {
        var go = new GameObject("AudioManager");
        var manager = go.AddComponent<AudioManagerController>();
        // Gets no clip here; StartMusic gives it normalMusicBegin on each start.
        manager.themeMusicTransitionAudioSource = Source(go, "ThemeIntro", loop: false);
        manager.themeMusicAudioSource = Source(go, "ThemeLoop", loop: true, GloopMusic.ThemeLoop);
        manager.chaseMusicAudioSource = Source(go, "ChaseLoop", loop: true, GloopMusic.ChaseLoop);
        // The chase waits silent underneath; the physics-step cross-fade raises it when the wall hunts.
        manager.chaseMusicAudioSource.Volume = 0f;
        manager.oneShotAudioSource = Source(go, "Effects", loop: false);
        manager.gloopAudioSource = Source(go, "Travel", loop: true, GloopSounds.TravelLoops[0]);
        manager.normalMusicBegin = GloopMusic.Intro;

        // Keeps the order of GloopSounds.TravelLoops, because the manager's Start takes index 1
        // for the unicorn skin and 2 for the flaming one.
        manager.gloopTravelClips.AddRange(GloopSounds.TravelLoops);
        manager.gloopFlingClips.AddRange(GloopSounds.Flings);
        manager.gloopSplatClips.AddRange(GloopSounds.InkSplats);
        manager.gloopUnicornSplatClips.AddRange(GloopSounds.UnicornSplats);
        manager.gloopFlamingSplatClips.AddRange(GloopSounds.FlamingSplats);
        manager.bounceRingClips.AddRange(GloopSounds.BounceDings);
        manager.armorBreakClips.AddRange(GloopSounds.ArmorBreaks);
        manager.JumpPointFlyThroughClips.AddRange(GloopSounds.FlyThroughs);
        manager.ZeravoDollarPickUpClips.AddRange(GloopSounds.Dollars);
        // Deaths and wall splats are played by the caller's index, not at random, so their order
        // counts.
        manager.deathSoundClips.AddRange(GloopSounds.Deaths);
        manager.wallSplatClips.AddRange(GloopSounds.WallSplats);
        return manager;
    }

    static AudioSource Source(GameObject parent, string name, bool loop, AudioClip? clip = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform);
        var source = go.AddComponent<AudioSource>();
        source.Loop = loop;
        source.Clip = clip;
        return source;
    }
}
