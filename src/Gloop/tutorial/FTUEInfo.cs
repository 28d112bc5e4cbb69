using Engine;
using Engine.Audio;

/// <summary>One tutorial pop-up: its step id, texts, looping demonstration and when it may first show.</summary>
public sealed class FTUEInfo
{
    public string ID = "";
    public string Title = "";
    public string Description = "";
    public VideoClip? clip;
    /// <summary>The earliest run, counting from 1, in which the step may show; -1 from the first.</summary>
    public int PreferToShowAtRound = -1;
    /// <summary>A detection object spawned while the step is pending, or none.</summary>
    public GameObject? DetectionModule;
}

/// <summary>The detection object spawned for a pending step, with that step's id.</summary>
public sealed class SpawnedDetectionModule
{
    public string ID = "";
    public GameObject? Module;
}
