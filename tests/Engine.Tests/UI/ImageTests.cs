/*
 * Checks Image by measuring the polygons it emits instead of rendering them. Most tests build an
 * image on a template object, set its shape, type and fill, then call Tessellate with a sink that
 * gathers either the summed area or the bounding box. The sinks are structs passed by ref, so
 * their totals are in the caller's local when Tessellate returns. Settings stay in force between
 * draws within a test, so a later draw starts from what the earlier one left.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageTests
{
    /// <summary>Adds up the area of what an image would draw.</summary>
    struct AreaSink : IPolygonSink
    {
        public float Area;
        public int Pieces;

        public void Add(ReadOnlySpan<Vector2> polygon)
        {
            Pieces++;
            // Shoelace formula: the cross products of neighbouring corners add up to twice the
            // signed area, and the modulo joins the last corner back to the first.
            var sum = 0f;
            for (var i = 0; i < polygon.Length; i++)
            {
                var a = polygon[i];
                var b = polygon[(i + 1) % polygon.Length];
                sum += a.X * b.Y - b.X * a.Y;
            }
            // The sign depends on the winding, so it is dropped for each polygon before adding.
            // Overlapping polygons would count twice, which makes an overlap show up as too large
            // an area.
            Area += MathF.Abs(sum) * 0.5f;
        }
    }

    static float DrawnArea(Image image, UiRect rect)
    {
        var sink = new AreaSink();
        image.Tessellate(rect, 1f, ref sink);
        return sink.Area;
    }

    static Image NewImage()
    {
        var go = Engine.GameObject.CreateTemplate("image");
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// NaN has its own row because an ordinary clamp lets it through: comparisons with NaN are
    /// false, so neither limit would apply. Here it has to become 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-1f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_kept_between_0_and_1(float set, float expected)
    {
        var image = NewImage();
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top)]
    public void A_bar_fill_draws_its_share_of_the_rectangle(FillMethod method, FillOrigin origin)
    {
        var image = NewImage();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        // The rectangle is away from the origin, so an area that depended on its position would
        // give a wrong share.
        var rect = new UiRect(10, 20, 200, 100);
        foreach (var fill in new[] { 0f, 0.1f, 0.25f, 0.5f, 0.8f, 1f })
        {
            image.FillAmount = fill;
            Assert.Equal(fill * 200 * 100, DrawnArea(image, rect), 0);
        }
    }

    /// <summary>
    /// Share of angle equals share of area in a square only at such steps. Each 45° wedge from the
    /// centre is a triangle of 50 × 50 / 2 = 1250, an eighth of 10000. At a sixteenth the wedge
    /// would cover about 518 instead of 625.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true)]
    [InlineData(FillOrigin.Bottom, true)]
    [InlineData(FillOrigin.Left, false)]
    [InlineData(FillOrigin.Right, false)]
    public void A_radial_fill_of_a_square_sweeps_its_share_at_each_eighth(FillOrigin origin, bool clockwise)
    {
        var image = NewImage();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        var rect = new UiRect(10, 20, 100, 100);
        for (var eighths = 0; eighths <= 8; eighths++)
        {
            image.FillAmount = eighths / 8f;
            Assert.Equal(eighths / 8f * 100 * 100, DrawnArea(image, rect), 1);
        }
    }

    [Fact]
    public void A_horizontal_fill_grows_from_its_origin()
    {
        // Neither the fill method nor the first origin is set, so this also pins the defaults:
        // horizontal, from the left.
        var image = NewImage();
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        var sink = new BoundsSink();
        image.Tessellate(new UiRect(0, 0, 100, 10), 1f, ref sink);
        Assert.Equal(0f, sink.Min.X, 3);
        Assert.Equal(25f, sink.Max.X, 3);

        image.FillOrigin = FillOrigin.Right;
        // A fresh sink is needed because bounds only grow; the old one would still hold the 0 to
        // 25 strip.
        sink = new BoundsSink();
        image.Tessellate(new UiRect(0, 0, 100, 10), 1f, ref sink);
        Assert.Equal(75f, sink.Min.X, 3);
        Assert.Equal(100f, sink.Max.X, 3);
    }

    [Fact]
    public void A_quarter_radial_fill_from_the_top_clockwise_covers_the_top_right()
    {
        var image = NewImage();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = 0.25f;
        var sink = new BoundsSink();
        // The rectangle is centred on the origin with y pointing up, so the top right quarter is 0
        // to 50 on both axes. The direction is not set before this draw, so clockwise has to be
        // the default.
        image.Tessellate(new UiRect(-50, -50, 100, 100), 1f, ref sink);
        AssertNear(new Vector2(0, 0), sink.Min);
        AssertNear(new Vector2(50, 50), sink.Max);

        image.FillClockwise = false;
        sink = new BoundsSink();
        image.Tessellate(new UiRect(-50, -50, 100, 100), 1f, ref sink);
        AssertNear(new Vector2(-50, 0), sink.Min);
        AssertNear(new Vector2(0, 50), sink.Max);
    }

    static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void An_ellipse_and_a_rounded_rectangle_cover_about_their_true_areas()
    {
        var image = NewImage();
        var rect = new UiRect(0, 0, 200, 100);
        image.Shape = ImageShape.Ellipse;
        // The half axes are 100 and 50, giving about 15708. The 2% tolerance leaves room for
        // straight edges standing in for the curve.
        Assert.Equal(MathF.PI * 100 * 50, DrawnArea(image, rect), 0.02f * MathF.PI * 100 * 50);
        image.Type = ImageType.Filled;
        image.FillAmount = 0.5f;
        Assert.Equal(MathF.PI * 100 * 50 / 2, DrawnArea(image, rect), 0.02f * MathF.PI * 100 * 50);

        image.Shape = ImageShape.Rectangle;
        // FillAmount is still 0.5 from above; a Simple image has to ignore it and draw the whole
        // shape.
        image.Type = ImageType.Simple;
        image.CornerRadius = 20;
        // Each rounded corner loses a 20 × 20 square less a quarter disc, about 343 for the four.
        // The 1% tolerance is about 197, so square corners would fail.
        var exact = 200 * 100 - (4 - MathF.PI) * 20 * 20;
        Assert.Equal(exact, DrawnArea(image, rect), 0.01f * exact);
        image.CornerRadius = 500; // larger than the shape: the ends become half discs
        // The radius is held to half the height, 50: a 100 × 100 middle plus one full disc, about
        // 17854.
        var pill = 100 * 100 + MathF.PI * 50 * 50;
        Assert.Equal(pill, DrawnArea(image, rect), 0.01f * pill);
    }

    [Theory]
    [InlineData(2f, 0, 25, 100, 50)]    // wide picture in a square: full width, centred vertically
    [InlineData(0.5f, 25, 0, 50, 100)]  // tall picture: full height, centred horizontally
    [InlineData(1f, 0, 0, 100, 100)]
    public void Preserve_aspect_fits_the_picture_inside_the_rectangle(float aspect, float x, float y, float w, float h)
    {
        var fitted = Image.FitAspect(new UiRect(0, 0, 100, 100), aspect);
        Assert.Equal(new UiRect(x, y, w, h), fitted);
    }

    struct BoundsSink : IPolygonSink
    {
        public Vector2 Min;
        public Vector2 Max;
        bool any;

        public void Add(ReadOnlySpan<Vector2> polygon)
        {
            foreach (var p in polygon)
            {
                // The first point seeds both corners. Without this the default (0, 0) would count
                // as a point, and a strip from 75 to 100 would report a minimum of 0.
                if (!any) { Min = Max = p; any = true; }
                Min = Vector2.Min(Min, p);
                Max = Vector2.Max(Max, p);
            }
        }
    }
}
