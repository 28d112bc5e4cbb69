using System.Numerics;
using Engine;

/// <summary>
/// Where a run begins when the level has a tutorial section: its first sticky point for a new player, the
/// start section's first point once "TutorialEnd" is set. The tutorial's end zone moves the spawn marker
/// itself when it wakes (<see cref="FTUETutorialEndDetection"/>); this makes the two markers and hands
/// them to it.
/// </summary>
internal static class TutorialStart
{
    /// <summary>
    /// Where the run will begin, read from the tutorial's file before anything is built, for what is placed
    /// from it (the red wall, the distance).
    /// </summary>
    public static Vector3 Where(LoadedSection tutorial, Vector3 tutorialOrigin, Vector3 startFirstPoint)
    {
        if (FTUETutorialEndDetection.Completed) return startFirstPoint;
        var first = tutorial.File.elements.First(static e => e.name == SectionLoader.TutorialStartPointName);
        return tutorialOrigin + new Vector3(first.x, first.y, 0f);
    }

    /// <param name="spawnMarker">The object the run director spawns the character on.</param>
    public static void Wire(GameObject tutorialSection, GameObject tutorialFirstPoint, GameObject startFirstPoint, out GameObject spawnMarker)
    {
        spawnMarker = SceneKit.Object("PlayerStartPosition", tutorialFirstPoint.Transform.Position);
        var afterTutorial = SceneKit.Object("PlayerStartPositionAfterTutorial", startFirstPoint.Transform.Position);
        var end = tutorialSection.GetComponentInChildren<FTUETutorialEndDetection>()
            ?? throw new InvalidOperationException("The tutorial section has no end zone.");
        end.PlayerStartPosition = spawnMarker;
        end.PlayerStartPositionAfterTutorial = afterTutorial;
    }
}
