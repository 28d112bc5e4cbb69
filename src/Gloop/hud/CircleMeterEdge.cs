using Engine;
using Engine.UI;

/// <summary>Keeps an edge marker at the end of a radial meter's filled arc.</summary>
public sealed class CircleMeterEdge : Behaviour
{
    public Image? CircleMeter;

    protected override void Update()
    {
        if (CircleMeter is null) return;
        Transform.LocalRotation = -360f * CircleMeter.FillAmount;
    }
}
