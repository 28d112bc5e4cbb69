using System.Numerics;
using Engine;

/// <summary>The warning's outer ring: tinted by the wall's distance, and swelling from 1.1 at 40 units to 1.7 as the wall closes in within 16.</summary>
public sealed class WhiteOutOuterCircleController : WhiteOutDistanceTint
{
    public GameObject? outerCircle;

    protected override void Awake()
    {
        base.Awake();
        outerCircle = GameObject;
    }

    protected override void AfterTint()
    {
        if (outerCircle is null) return;
        // Beyond the full distance (for a frame after a revive the wall is 150 below) the ring keeps its
        // smallest size rather than turning inside out.
        var s = 1.1f + Math.Min(1f - Math.Min(whiteoutDistance / FullDistance, 1f), 0.6f);
        outerCircle.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
