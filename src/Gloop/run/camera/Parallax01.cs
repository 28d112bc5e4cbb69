using Engine;

/// <summary>A layer that follows the camera vertically at a fraction of its movement.</summary>
public sealed class Parallax01 : Behaviour
{
    public float startpos;
    public GameObject? cam;
    public float parallaxEffect;

    protected override void Awake() => startpos = Transform.Position.Y;

    protected override void Update()
    {
        if (cam is null) return;
        var p = Transform.Position;
        Transform.Position = p with { Y = cam.Transform.Position.Y * parallaxEffect + startpos };
    }
}
