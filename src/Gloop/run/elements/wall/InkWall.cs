using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// A solid bar of ink sized by its section: <see cref="width"/> by <see cref="height"/> units, collider and
/// drawing alike. Objects in <see cref="ends"/> are placed at its two ends (the blocks of a disappearing wall).
/// </summary>
public sealed class InkWall : Behaviour
{
    public float width = 3f;
    public float height = 0.6f;
    public List<GameObject> ends = new();

    protected override void Awake()
    {
        var size = new Vector2(Math.Max(width, 0.1f), Math.Max(height, 0.1f));
        var box = GetComponent<BoxCollider2D>();
        if (box is not null) box.Size = size;
        var drawing = GetComponent<SpriteRenderer>();
        if (drawing is not null) drawing.Size = size;
        for (var i = 0; i < ends.Count && i < 2; i++)
            ends[i].Transform.LocalPosition = new Vector3(i == 0 ? -size.X / 2f : size.X / 2f, 0f, 0f);
    }
}
