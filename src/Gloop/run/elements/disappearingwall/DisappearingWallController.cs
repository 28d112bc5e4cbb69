using Engine;

/// <summary>A wall that stands only while both of its blocks stand: break one and the wall is gone the next frame.</summary>
public sealed class DisappearingWallController : Behaviour
{
    public GameObject? BlockA;
    public GameObject? BlockB;

    protected override void Update()
    {
        if (!BlockA.IsLive() || !BlockB.IsLive()) Destroy(GameObject);
    }
}
