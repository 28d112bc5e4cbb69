using System.Numerics;
using Engine;

/// <summary>
/// A moving point ("MovingPoint"): a sticky jump point that eases along a rail between two ends. Its position is
/// the first end. Sections may set, on <see cref="TravelBetweenTwoObjects"/> of the child "JumpPoint" (found with
/// <see cref="Traveller"/>), <c>speed</c> (legs per second, 1.1 unless set) and <c>accum</c> (where on the way
/// it starts, 0 at the first end to 1 at the second); the point's <c>spinSpeed</c> turns its ring; and
/// "secondEnd" ([x, y], 3.5 units to the right unless set), the second end as an offset from the first.
/// </summary>
internal sealed class MovingPointTemplate : ILevelElement
{
    public const string Name = "MovingPoint";
    public const string SecondEndSetting = "secondEnd";
    public static readonly Vector2 DefaultSecondEnd = new(3.5f, 0f);

    public static GameObject Build()
    {
        var root = GameObject.CreateTemplate(Name);
        var a = EndMarker(root, "PointA", Vector2.Zero);
        var b = EndMarker(root, "PointB", DefaultSecondEnd);
        var rail = root.AddComponent<LineRenderer>();
        rail.UseWorldSpace = false;
        rail.StartWidth = rail.EndWidth = 0.14f;
        rail.StartColor = rail.EndColor = Palette.Sticky.WithAlpha(0.28f);
        rail.NumCapVertices = 4;
        rail.SortingOrder = SortingOrders.JumpPoint - 2;
        rail.SetPositions([Vector3.Zero, new Vector3(DefaultSecondEnd, 0f)]);

        var point = JumpPointTemplate.Build(sticky: true);
        point.Transform.SetParent(root.Transform, false);
        var travel = point.AddComponent<TravelBetweenTwoObjects>();
        travel.pointA = a;
        travel.pointB = b;
        return root;
    }

    /// <summary>The behaviour that carries a moving point's jump point.</summary>
    public static TravelBetweenTwoObjects Traveller(GameObject movingPoint)
        => movingPoint.GetComponentInChildren<TravelBetweenTwoObjects>(true)
           ?? throw new ArgumentException($"'{movingPoint.Name}' is not a moving point.", nameof(movingPoint));

    /// <summary>Places a moving point's second end at <paramref name="offset"/> from its first, rail included.</summary>
    public static void SetSecondEnd(GameObject movingPoint, Vector2 offset)
    {
        var travel = Traveller(movingPoint);
        if (travel.pointB is null) throw new ArgumentException($"'{movingPoint.Name}' has no second end.", nameof(movingPoint));
        travel.pointB.Transform.LocalPosition = new Vector3(offset, 0f);
        movingPoint.GetComponent<LineRenderer>()?.SetPosition(1, new Vector3(offset, 0f));
        // Until its first step, the point stands where its phase puts it, not at the template's end.
        var at = Vector2.Lerp(Vector2.Zero, offset, TravelBetweenTwoObjects.SmoothStep(travel.accum));
        travel.Transform.LocalPosition = new Vector3(at, 0f);
    }

    static GameObject EndMarker(GameObject root, string name, Vector2 at)
    {
        var end = SceneKit.Child(root, name, new Vector3(at, 0f));
        SceneKit.Sprite(end, Art.Ring, Palette.Sticky.WithAlpha(0.35f), SortingOrders.JumpPoint - 1, new Vector2(0.45f, 0.45f));
        end.AddComponent<DrawCircleGizmo>();
        return end;
    }

    public void Register(TemplateRegistry registry) => registry.Add(Name, Build(),
        new ElementOption(SecondEndSetting, typeof(Vector2), (copy, offset) => SetSecondEnd(copy, (Vector2)offset)));
}
