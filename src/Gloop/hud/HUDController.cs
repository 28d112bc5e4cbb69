using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The run's heads-up line: points and distance.</summary>
public sealed class HUDController : Behaviour
{
    public Text? pointsText;
    public Text? distanceText;

    int shownPoints = -1;
    int shownDistance = -1;

    protected override void LateUpdate()
    {
        var master = GameMaster.Instance;
        if (master is null) return;
        // Texts change only when the figure does, so a steady HUD builds no strings.
        var points = (int)MathF.Floor(master.playerScore);
        if (points != shownPoints && pointsText is not null)
        {
            shownPoints = points;
            pointsText.Content = points.ToString("N0", CultureInfo.InvariantCulture);
        }
        var distance = (int)MathF.Floor(master.playerDistanceTravelled);
        if (distance != shownDistance && distanceText is not null)
        {
            shownDistance = distance;
            distanceText.Content = distance.ToString("N0", CultureInfo.InvariantCulture) + " m";
        }
    }

    /// <summary>A Riroze Dollar worth <paramref name="points"/> flies from <paramref name="position"/> (world) to the ink icon.</summary>
    public void SpawnFlyingDollar(Vector3 position, int points) => SpawnFlyingDollar(position.X, position.Y, position.Z, points);

    public void SpawnFlyingDollar(float x, float y, float z, int points)
    {
    }
}
