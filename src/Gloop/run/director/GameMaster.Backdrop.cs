/*
 * Recycles backdrop tiles between a waiting list and a list of placed ones, so the climb never
 * needs new tiles.
 */
using System.Numerics;
using Engine;

public sealed partial class GameMaster
{
    public const float BackgroundSpacing = 200f;

    /// <summary>Stacks the next waiting tile above the one just entered; a dry waiting list takes back the oldest placed tile.</summary>
    public void LoadNextBackground(GameObject lastBGPassed)
    {
        if (sectionBackground.Count == 0)
        {
            Log.Error("<GameMaster.LoadNextBackground> No backdrop tile is waiting.");
            return;
        }
        var tile = sectionBackground[^1];
        sectionBackground.RemoveAt(sectionBackground.Count - 1);
        sectionBackgroundUsed.Add(tile);
        var at = lastBGPassed.Transform.Position;
        tile.Transform.Position = new Vector3(at.X, at.Y + BackgroundSpacing, at.Z);
        var controller = tile.GetComponent<BackgroundController>();
        // The tile's trigger switched its collider off when last entered; without this it could
        // not call for the next tile.
        if (controller?.collider is not null) controller.collider.Enabled = true;
        // Refilled now so the next call finds a tile: with A and B waiting, B is placed, then A,
        // and B returns.
        if (sectionBackground.Count == 0 && sectionBackgroundUsed.Count > 0)
        {
            var oldest = sectionBackgroundUsed[0];
            sectionBackgroundUsed.RemoveAt(0);
            sectionBackground.Add(oldest);
        }
    }

    public void AddBackgroundtoList(GameObject background) => sectionBackground.Add(background);
}
