/*
 * Lays out a single level section for viewing, with camera, paper, the built section and its
 * captions, and then outlines its spawn spots and trigger zones. Build puts SectionGalleryOutlines
 * on the section's root, because that behaviour finds its spawners and colliders by searching the
 * root's children. The drawing waits for the first Update and happens once, so anything that moves
 * or spawns later keeps its old outline or has none. Ring and Box turn shapes into closed
 * world-space point lists, and Line draws them.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// One level section alone on the paper, for the section gallery: the section as its file builds it (its
/// spawners and deciders drawn once), every spawn spot ringed in yellow, every trigger zone outlined (load
/// trigger, fields, pickups), and the file's name, tier and note at the top.
/// </summary>
internal static class SectionGalleryScene
{
    /// <summary>
    /// Free space below the section; above it there are 2 more units for the captions.
    /// </summary>
    public const float Margin = 1.5f;
    public static readonly Color SpotColor = Color.FromBytes(255, 214, 92, 220);
    public static readonly Color ZoneColor = Color.FromBytes(120, 220, 255, 200);

    public static void Build(LoadedSection section, TemplateRegistry templates)
    {
        var height = SectionLoader.Height;
        var cameraGo = SceneKit.Object("Main Camera", new Vector3(0f, height / 2f + 1f, -10f));
        cameraGo.Tag = "MainCamera";
        var camera = cameraGo.AddComponent<Camera>();
        // The orthographic size is half the view's height. With the centre at height / 2 + 1, the
        // view runs from -1.5 to height + 3.5, which holds the note at height + 0.6 and the title
        // at height + 1.6.
        camera.OrthographicSize = height / 2f + Margin + 1f;
        camera.BackgroundColor = Palette.Background;

        var paper = SceneKit.Object("Paper", new Vector3(0f, height / 2f, 0f));
        var r = SceneKit.Sprite(paper, Art.Paper, Palette.Paper, SortingOrders.Backdrop, new Vector2(LevelElements.ViewHalfWidth * 2f, height));
        // Tiling repeats the paper's picture over the whole height instead of stretching it.
        r.DrawMode = SpriteDrawMode.Tiled;

        var root = SectionBuilder.Build(section, templates, Vector3.Zero, triggerArmed: true);
        root.AddComponent<SectionGalleryOutlines>();

        var title = SceneKit.Object("Title", new Vector3(0f, height + 1.6f, 0f));
        var text = title.AddComponent<TextMesh>();
        // The start flag wins over the tier, so a start section never shows its tier number.
        var tier = section.File.start ? "start section" : $"tier {section.File.tier}";
        text.Content = $"<b>{section.Id}</b>  ·  {tier}";
        text.FontSize = 0.9f;
        text.Color = Palette.Text;
        text.SortingOrder = SortingOrders.PopText;
        if (!string.IsNullOrEmpty(section.File.note))
        {
            var note = SceneKit.Object("Note", new Vector3(0f, height + 0.6f, 0f)).AddComponent<TextMesh>();
            note.Content = section.File.note;
            note.FontSize = 0.42f;
            note.WrapWidth = LevelElements.ViewHalfWidth * 2f - 0.4f;
            note.Color = Palette.TextDim;
            note.SortingOrder = SortingOrders.PopText;
        }
    }
}

/// <summary>Draws the gallery's outlines once the section's spawners and deciders have done their work.</summary>
public sealed class SectionGalleryOutlines : Behaviour
{
    const int CircleSegments = 40;
    bool drawn;

    protected override void Update()
    {
        if (drawn) return;
        // Set before the drawing, so an exception halfway does not start it again on every frame.
        drawn = true;
        foreach (var spawner in GetComponentsInChildren<SectionSpawnersController>(true))
        {
            // Both lists are ringed, so a spot shows whether it is still free or already used.
            // Inactive spawners are included, unlike the colliders below.
            foreach (var spot in spawner.mySpawnLocations) Ring(spot.Transform.Position2D, 0.75f, SectionGalleryScene.SpotColor);
            foreach (var spot in spawner.myUsedSpawnLocations) Ring(spot.Transform.Position2D, 0.75f, SectionGalleryScene.SpotColor);
        }
        foreach (var trigger in GetComponentsInChildren<Collider2D>())
        {
            // Solid colliders are not zones, and jump points are left without an outline.
            if (!trigger.IsTrigger || trigger.GameObject.CompareTag("JumpPoint")) continue;
            var scale = trigger.Transform.LossyScale;
            var centre = trigger.Transform.Position2D + trigger.Offset * new Vector2(scale.X, scale.Y);
            // Other collider shapes match no case and get no outline.
            switch (trigger)
            {
                case BoxCollider2D box:
                    Box(centre, box.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)), trigger.Transform.Rotation);
                    break;
                case CircleCollider2D circle:
                    // A circle takes the larger axis scale. Signs are dropped first, as a mirrored
                    // object has a negative scale: for (-2, 1) the factor is 2, not 1.
                    Ring(centre, circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)), SectionGalleryScene.ZoneColor);
                    break;
            }
        }
    }

    void Ring(Vector2 centre, float radius, Color color)
    {
        var points = new Vector3[CircleSegments + 1];
        // The loop includes the last index, so point 40 falls on point 0 and closes the ring; the
        // step is 9 degrees.
        for (var i = 0; i <= CircleSegments; i++)
        {
            var a = i * MathF.Tau / CircleSegments;
            points[i] = new Vector3(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, 0f);
        }
        Line(points, color);
    }

    void Box(Vector2 centre, Vector2 size, float degrees)
    {
        var half = size / 2f;
        var a = degrees * MathF.PI / 180f;
        // Turns a corner about the box's centre before the centre is added. At 90 degrees the
        // corner (-1, -0.5) becomes (0.5, -1).
        Vector2 Turn(Vector2 v) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
        // The first corner is repeated at the end to close the outline.
        Vector2[] corners = [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y), new(-half.X, -half.Y)];
        Line(corners.Select(c => new Vector3(centre + Turn(c), 0f)).ToArray(), SectionGalleryScene.ZoneColor);
    }

    static void Line(Vector3[] points, Color color)
    {
        // The outline is not a child of the section, since its points are already world positions.
        var go = new GameObject("Outline");
        var line = go.AddComponent<LineRenderer>();
        line.StartWidth = line.EndWidth = 0.07f;
        line.StartColor = line.EndColor = color;
        line.SortingOrder = SortingOrders.PopText - 1;
        line.SetPositions(points);
    }
}
