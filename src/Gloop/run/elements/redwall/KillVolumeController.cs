using System.Numerics;
using Engine;

/// <summary>
/// The red wall: never lags more than <see cref="maxDistance"/> below the Gloop, and once a switch has set it
/// chasing it rises at <see cref="travelSpeedMultiplyer"/> units per second. It stands still after a revive
/// until the next fling. Its trigger, tagged "KillVolume", is what ends the life.
/// </summary>
public sealed class KillVolumeController : RunBehaviour
{
    public float travelSpeedMultiplyer = 2f;
    public float particleTravelSpeed;
    public ParticleSystem? redInkWaveParticles;
    public int maxDistance = 40;
    public bool chasePlayer;

    protected override void Update()
    {
        var player = Run?.Player;
        if (player.IsLive() && !player.playerDead) Follow(player.Transform.Position);
        particleTravelSpeed = travelSpeedMultiplyer + (Run?.Director?.difficultyTracker ?? 0f);
    }

    void Follow(Vector3 player)
    {
        var wall = Transform.Position;
        if (Vector2.Distance(new Vector2(wall.X, wall.Y), new Vector2(player.X, player.Y)) > maxDistance)
            wall = new Vector3(player.X, player.Y - maxDistance, player.Z);
        var master = Run?.Director;
        if (chasePlayer && !(master is not null && master.JustRevived))
            wall = new Vector3(player.X, wall.Y + Time.DeltaTime * travelSpeedMultiplyer, wall.Z);
        Transform.Position = new Vector3(player.X, wall.Y, wall.Z);
    }
}
