using System.Numerics;
using Engine;

namespace Gloop.Tests.Run;

/// <summary>Element tests set their pieces far to the side of the climb, where nothing else stands.</summary>
internal static class AsideOfTheClimb
{
    public static readonly Vector3 Spot = new(120f, 20f, 0f);

    /// <summary>A run whose character has met its first point and sticks to it.</summary>
    public static GameHarness SettledRun()
    {
        var game = new GameHarness();
        game.Step(5);
        return game;
    }

    /// <summary>The character off its point and without gravity, at <paramref name="at"/>, moving at <paramref name="velocity"/>.</summary>
    public static void PutCharacter(GameHarness game, Vector3 at, Vector2 velocity = default)
    {
        var player = game.Player;
        player.lockedIn = false;
        player.playerRigidbody!.GravityScale = 0f;
        player.Transform.Position = at;
        player.playerRigidbody.Velocity = velocity;
    }

    public static GameObject Place(GameObject template, Vector3 at) => EngineObject.Instantiate(template, at, 0f);
}
