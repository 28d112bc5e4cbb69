using System.Numerics;
using Engine;
using Engine.Hosting;
using Tally;

namespace Gloop.Tests;

/// <summary>A headless host with the game's scenes registered, and helpers to drive the pointer in world terms.</summary>
public sealed class GameHarness : IDisposable
{
    public HeadlessHost Host { get; }

    /// <param name="tutorialSeen">
    /// Whether the player has been through the tutorial already (every pop-up seen, the tutorial section done),
    /// as most tests of the run want: the run then begins on the start section's first point.
    /// </param>
    /// <param name="services">Services of the game's own (log, preferences, random source); by default those in effect here.</param>
    public GameHarness(bool loadMainLevel = true, int seed = 1, bool tutorialSeen = true, EngineServices? services = null)
    {
        Host = new HeadlessHost(services: services);
        Prefs.DeleteAll();
        Rng.Seed(seed);
        if (tutorialSeen)
        {
            MarkTutorialSeen();
            Prefs.SetInt("TutorialEnd", 1);
        }
        GameScenes.RegisterAll(Host.Runtime.Scenes, GameScenes.ContentDirectory);
        if (loadMainLevel) Host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
    }

    public GameMaster Master => GameMaster.Instance ?? throw new InvalidOperationException("No run director.");
    public PlayerController Player => PlayerController.Instance ?? throw new InvalidOperationException("No character.");

    public void Step(int frames = 1) => Host.StepFrames(frames);

    public Vector2 ToScreen(Vector2 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Finger down at a world point, held for a few frames at another, then lifted there.</summary>
    public void Drag(Vector2 downWorld, Vector2 releaseWorld, int holdFrames = 3)
    {
        Host.Input.Press(ToScreen(downWorld));
        Step();
        Host.Input.Move(ToScreen(releaseWorld));
        Step(holdFrames);
        Host.Input.Release(ToScreen(releaseWorld));
        Step();
    }

    /// <summary>Marks every tutorial step done, so no pop-up pauses the run under test.</summary>
    public static void MarkTutorialSeen()
    {
        foreach (var record in AccountManager.Instance!.FTUEs.Records) record.Done = true;
    }

    public void Dispose() => Host.Dispose();
}
