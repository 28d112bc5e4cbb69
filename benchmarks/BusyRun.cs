using Engine;
using Engine.Hosting;

/// <summary>
/// A headless main level ten seconds into an autopiloted run: a full section on screen, pickups, particles,
/// the red wall. The same seed every time, so every benchmark starts from the same busy frame.
/// </summary>
internal static class BusyRun
{
    public static HeadlessHost Start(int warmUpFrames = 600)
    {
        Prefs.DeleteAll();
        Rng.Seed(1);
        var host = new HeadlessHost();
        GameScenes.RegisterAll(host.Runtime.Scenes, GameScenes.ContentDirectory);
        host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
        Autopilot.Attach(host, AutopilotSkill.Good);
        host.StepFrames(warmUpFrames);
        return host;
    }
}
