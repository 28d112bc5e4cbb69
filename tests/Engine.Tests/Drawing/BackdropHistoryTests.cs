/*
 * Checks how still layers of a frame are kept in an image, so that they can be copied instead of
 * drawn again. BackdropHistory.Next compares a frame's draws with the last frame and with what the
 * image holds, then answers Straight, Make or Copy and how many leading draws the image covers.
 * BackdropCache.LastCovering tells which early draws are hidden by opaque ones. The tests build
 * draw lists by hand and feed them in frame order, since an answer depends on the frames given to
 * the same history before it.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Tests.Drawing;

public class BackdropHistoryTests
{
    static readonly RColor Clear = new(18, 16, 32, 255);

    /// <summary>
    /// Builds a new list and a new draw per call, so two frames can only match by the values in
    /// them; the sprite is the caller's and must be the same one for that.
    /// </summary>
    static List<TextureDraw> Frame(Sprite sprite, float y, byte alpha = 255) =>
    [
        new(sprite, new Texture2D { Id = 7, Width = 128, Height = 128 }, new Rectangle(0, 0, 600, 1000), new Rectangle(0, y, 540, 960),
            Vector2.Zero, 0f, new RColor((byte)36, (byte)31, (byte)58, alpha), opaque: true),
    ];

    /// <summary>
    /// Passes the whole list as backdrop, with no world draws after it. The count must then be 0
    /// for a frame drawn straight and the full list for one made or copied.
    /// </summary>
    static BackdropStep Next(BackdropHistory history, List<TextureDraw> frame, RColor clear, int width, int height)
    {
        var step = history.Next(frame, frame.Count, clear, width, height, out var count);
        Assert.Equal(step == BackdropStep.Straight ? 0 : frame.Count, count);
        return step;
    }

    [Fact]
    public void Moving_layers_are_drawn_straight_and_still_ones_are_made_once_then_copied()
    {
        var paper = new Sprite(128, 128);
        var history = new BackdropHistory();
        // The image is made only when a frame equals the one before it: the second 6 makes it, the
        // later ones copy it, and 9 has to appear twice before it is made again.
        var steps = new[] { 0f, 3f, 6f, 6f, 6f, 6f, 9f, 9f }
            .Select(y => Next(history, Frame(paper, y), Clear, 540, 960))
            .ToList();

        Assert.Equal(
            [BackdropStep.Straight, BackdropStep.Straight, BackdropStep.Straight, BackdropStep.Make, BackdropStep.Copy,
             BackdropStep.Copy, BackdropStep.Straight, BackdropStep.Make],
            steps);
    }

    [Fact]
    public void Back_where_the_image_was_made_it_is_copied_again_without_remaking()
    {
        var paper = new Sprite(128, 128);
        var history = new BackdropHistory();
        // The first two frames make the image at 0; the one at 5 is drawn straight and must leave
        // that image intact, or the next frame at 0 could not be copied.
        foreach (var y in new[] { 0f, 0f, 5f }) Next(history, Frame(paper, y), Clear, 540, 960);

        Assert.Equal(BackdropStep.Copy, Next(history, Frame(paper, 0f), Clear, 540, 960));
    }

    [Fact]
    public void A_frame_served_by_the_image_counts_as_the_last_frame()
    {
        var paper = new Sprite(128, 128);
        var history = new BackdropHistory();
        // The fifth frame is compared with the fourth, at 0, and not with the third, at 5. Were
        // copied frames left out of the comparison, it would come out as Make.
        var steps = new[] { 0f, 0f, 5f, 0f, 5f, 5f }
            .Select(y => Next(history, Frame(paper, y), Clear, 540, 960))
            .ToList();

        // Back at 5 after a frame at 0, the layer has moved: it is drawn straight, not made into the image.
        Assert.Equal(
            [BackdropStep.Straight, BackdropStep.Make, BackdropStep.Straight, BackdropStep.Copy, BackdropStep.Straight, BackdropStep.Make],
            steps);
    }

    public static TheoryData<string> Changes => ["pixels", "tint", "clear", "size", "image lost"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_of_what_the_image_shows_stops_it_being_copied(string change)
    {
        var paper = new Sprite(128, 128);
        var history = new BackdropHistory();
        Next(history, Frame(paper, 0f), Clear, 540, 960);
        // Proves that an image exists first; without one, the final check would pass for any
        // change at all.
        Assert.Equal(BackdropStep.Make, Next(history, Frame(paper, 0f), Clear, 540, 960));

        var frame = Frame(paper, 0f);
        var clear = Clear;
        var (width, height) = (540, 960);
        switch (change)
        {
            // The frame is built again after the pixel is set, so that its draw is one written
            // with the new pixels; texture, rectangles and tint stay equal.
            case "pixels": paper.SetPixel(3, 4, Color32.From(Color.White)); frame = Frame(paper, 0f); break;
            case "tint": frame = Frame(paper, 0f, alpha: 254); break;
            case "clear": clear = new RColor(18, 16, 33, 255); break;
            case "size": (width, height) = (600, 960); break;
            case "image lost": history.ForgetImage(); break;
        }

        // Only copying is ruled out, as that would show the old picture; whether the frame is made
        // anew or drawn straight is left open.
        Assert.NotEqual(BackdropStep.Copy, Next(history, frame, clear, width, height));
    }
}

/// <summary>
/// LastCovering gives the index from which drawing must start: the clear and the draws before it
/// cannot be seen. -1 means that nothing covers the view and the clear is needed.
/// </summary>
public class BackdropCoveringTests
{
    /// <summary>
    /// The rectangle's x and y say where the origin lands, so the left edge is x - origin.X: the
    /// pivot case has 270 - 270 = 0 and so covers from the corner.
    /// </summary>
    static TextureDraw Draw(float x, float y, float width, float height, bool opaque = true, float rotation = 0f, Vector2 origin = default) =>
        new(new Sprite(4, 4), new Texture2D { Id = 3, Width = 4, Height = 4 }, new Rectangle(0, 0, 4, 4),
            new Rectangle(x, y, width, height), origin, rotation, new RColor((byte)255, (byte)255, (byte)255, (byte)255), opaque);

    /// <summary>
    /// Two tiles can cover together: one spans y from -500 to 400, the other from 400 to 1300. The
    /// answer is then the first tile's index, 1, because the draw between them may still show.
    /// Starting the second at 401 leaves a row open. A covering draw inside a clip reaches only the
    /// clipped part, so it does not count.
    /// </summary>
    public static TheoryData<string, int> Frames => new()
    {
        { "paper over the whole view", 1 },
        { "paper placed by its pivot", 1 },
        { "a pixel short of the bottom edge", -1 },
        { "blended", -1 },
        { "turned", -1 },
        { "two covering layers", 2 },
        { "covering only inside a clip", -1 },
        { "covering after a clip has ended", 3 },
        { "covering before a clip", 0 },
        { "two tiles meeting in the view", 1 },
        { "two tiles with a row between them", -1 },
        { "a band a pixel short of the right edge", -1 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Only_opaque_unturned_draws_reaching_every_pixel_hide_the_clear_and_the_draws_before_them(string frame, int expected)
    {
        var below = Draw(10, 10, 50, 50, opaque: false);
        // The default arm is the case of two covering layers, at 0 and 2; the later one wins
        // because it hides the earlier.
        List<TextureDraw> draws = frame switch
        {
            "paper over the whole view" => [below, Draw(-20, -300, 1080, 9600)],
            "paper placed by its pivot" => [below, Draw(270, 480, 540, 960, origin: new Vector2(270, 480))],
            "a pixel short of the bottom edge" => [below, Draw(0, 0, 540, 959)],
            "blended" => [below, Draw(0, 0, 540, 960, opaque: false)],
            "turned" => [below, Draw(0, 0, 540, 960, rotation: 0.5f)],
            "covering only inside a clip" => [below, TextureDraw.Clip(new Rectangle(0, 0, 540, 480)), Draw(0, 0, 540, 960), TextureDraw.EndClip()],
            "covering after a clip has ended" => [TextureDraw.Clip(new Rectangle(0, 0, 540, 480)), below, TextureDraw.EndClip(), Draw(0, 0, 540, 960), below],
            "covering before a clip" => [Draw(0, 0, 540, 960), TextureDraw.Clip(new Rectangle(0, 0, 540, 480)), below, TextureDraw.EndClip()],
            "two tiles meeting in the view" => [below, Draw(-20, -500, 600, 900), below, Draw(-20, 400, 600, 900)],
            "two tiles with a row between them" => [below, Draw(-20, -500, 600, 900), Draw(-20, 401, 600, 900)],
            "a band a pixel short of the right edge" => [Draw(0, 0, 540, 500), below, Draw(0, 500, 539, 460)],
            _ => [Draw(0, 0, 540, 960), below, Draw(-1, -1, 542, 962), below],
        };

        Assert.Equal(expected, BackdropCache.LastCovering(draws, draws.Count, 540, 960));
    }
}

public class BackdropWorldTests
{
    static readonly RColor Clear = new(18, 16, 32, 255);
    /// <summary>
    /// Shared by the tests of this class, so their pixels must stay as they are; the test that
    /// changes pixels makes a sprite of its own.
    /// </summary>
    static readonly Sprite Paper = new(128, 128);
    static readonly Sprite Point = new(64, 64);

    static List<TextureDraw> Backdrop() =>
    [
        new(Paper, new Texture2D { Id = 7, Width = 128, Height = 128 }, new Rectangle(0, 0, 600, 1000), new Rectangle(0, 0, 540, 960),
            Vector2.Zero, 0f, new RColor((byte)36, (byte)31, (byte)58, (byte)255), opaque: true),
    ];

    // The backdrop, then a jump point, a world text's glyph, a rail's triangle and a world canvas's clip.
    static List<TextureDraw> World(float pointY = 300f, float glyphX = 40f, byte railAlpha = 200, float clipWidth = 100f)
    {
        // Indices matter to the expected counts: backdrop 0, sprite 1, glyph 2, triangle start 3,
        // vertices 4 to 6, triangle end 7, clip 8, clip end 9.
        var draws = Backdrop();
        draws.Add(new(Point, new Texture2D { Id = 9, Width = 64, Height = 64 }, new Rectangle(0, 0, 64, 64),
            new Rectangle(200, pointY, 64, 64), new Vector2(32, 32), 0f, new RColor((byte)255, (byte)255, (byte)255, (byte)255), opaque: false));
        draws.Add(TextureDraw.Corners(4, new(glyphX, 10), new(glyphX, 30), new(glyphX + 12, 30), new(glyphX + 12, 10),
            new(0, 0), new(0, 1), new(1, 1), new(1, 0), new RColor((byte)240, (byte)230, (byte)255, (byte)255)));
        draws.Add(TextureDraw.Triangles(6));
        foreach (var p in new Vector2[] { new(10, 500), new(20, 520), new(30, 500) })
            draws.Add(TextureDraw.Vertex(p, new RColor((byte)90, (byte)60, (byte)160, railAlpha)));
        draws.Add(TextureDraw.EndTriangles());
        draws.Add(TextureDraw.Clip(new Rectangle(0, 0, clipWidth, 40)));
        draws.Add(TextureDraw.EndClip());
        return draws;
    }

    /// <summary>
    /// Static fields are set in the order they are written, and World uses Paper and Point, so this
    /// has to stay below them. It comes to 10 draws.
    /// </summary>
    static readonly int WholeWorld = World().Count;

    /// <summary>
    /// The backdrop's length goes in apart from the list, so the history can tell the backdrop from
    /// the world behind it. Null stands for a world that could not be recorded: only the backdrop
    /// is handed over.
    /// </summary>
    static (BackdropStep, int) Step(BackdropHistory history, List<TextureDraw>? worldDraws)
    {
        var step = history.Next(worldDraws ?? Backdrop(), Backdrop().Count, Clear, 540, 960, out var count);
        return (step, count);
    }

    [Fact]
    public void A_still_world_is_made_once_and_copied_and_when_it_moves_only_the_backdrop_is()
    {
        var history = new BackdropHistory();
        // The move to 310 breaks the match after the first draw, so the image is made again with
        // the backdrop alone. At the first 320 the world has moved again and that image is copied;
        // the second 320 equals the frame before and brings the world back in.
        var frames = new[] { 300f, 300f, 300f, 310f, 320f, 320f, 320f };
        var steps = frames.Select(y => Step(history, World(pointY: y))).ToList();

        Assert.Equal(
            [(BackdropStep.Straight, 0), (BackdropStep.Make, WholeWorld), (BackdropStep.Copy, WholeWorld),
             // The image held the world: the still backdrop is drawn into it anew before it is copied.
             (BackdropStep.Make, 1), (BackdropStep.Copy, 1),
             // Still again: the image held the backdrop alone, so the world is made, not copied.
             (BackdropStep.Make, WholeWorld), (BackdropStep.Copy, WholeWorld)],
            steps);
    }

    /// <summary>
    /// The number is how many leading draws are still the same, cut back to a point where no
    /// triangle run or clip is open. For the line's colour, draw 4 differs, but the run starts at
    /// 3, so 3 draws are held.
    /// </summary>
    public static TheoryData<string, int> WorldChanges => new()
    {
        { "a sprite moved", 1 },
        { "a glyph moved", 2 },
        // The first vertex changed, but the image never holds a line's start without its end.
        { "a line's colour", 3 },
        { "a clip", 8 },
        { "a renderer that cannot be written down", 1 },
    };

    [Theory]
    [MemberData(nameof(WorldChanges))]
    public void A_change_in_the_world_leaves_the_image_only_the_still_draws_before_it(string change, int held)
    {
        var history = new BackdropHistory();
        // The first frame is drawn straight and the second makes the image, so the third must copy
        // all of it before anything is changed.
        foreach (var _ in Enumerable.Range(0, 2)) Step(history, World());
        Assert.Equal((BackdropStep.Copy, WholeWorld), Step(history, World()));

        var changed = change switch
        {
            "a sprite moved" => World(pointY: 301f),
            "a glyph moved" => World(glyphX: 41f),
            "a line's colour" => World(railAlpha: 199),
            "a clip" => World(clipWidth: 101f),
            _ => null,
        };

        // Make, not Copy: the image still holds the old world and has to be drawn again with fewer
        // draws.
        Assert.Equal((BackdropStep.Make, held), Step(history, changed));
    }

    [Fact]
    public void A_pictures_quad_stops_being_copied_when_the_pictures_pixels_change()
    {
        var picture = new Sprite(64, 64);
        List<TextureDraw> Frame()
        {
            var draws = Backdrop();
            // While this static list is set, the quad is written into it. The finally clears it
            // even when the call throws, or later drawing in the process would end up in this
            // list.
            SpriteDrawing.Recording = draws;
            try
            {
                PrimitiveBatch.Quad(12, new(0, 0), new(0, 10), new(10, 10), new(10, 0),
                    new(0, 0), new(0, 1), new(1, 1), new(1, 0), Color.White, picture);
            }
            finally { SpriteDrawing.Recording = null; }
            return draws;
        }
        var history = new BackdropHistory();
        Step(history, Frame());
        Step(history, Frame());
        Assert.Equal((BackdropStep.Copy, 2), Step(history, Frame()));

        // The quad's corners and texture coordinates stay the same, so only the picture's changed
        // pixels can tell this frame from the last.
        picture.SetPixel(1, 1, Color32.From(Color.White));

        // The same texture and corners, but other pixels: only the backdrop before it stays in the image.
        Assert.Equal((BackdropStep.Make, 1), Step(history, Frame()));
    }

    // A still world, the HUD, a panel's dimming and card, then a clipped demonstration whose dot moves.
    static List<TextureDraw> UnderPanel(float dotX)
    {
        var draws = World();
        draws.Add(TextureDraw.Corners(4, new(20, 20), new(20, 40), new(32, 40), new(32, 20),
            new(0, 0), new(0, 1), new(1, 1), new(1, 0), new RColor((byte)255, (byte)255, (byte)255, (byte)255)));
        draws.Add(TextureDraw.Corners(0, new(0, 0), new(0, 960), new(540, 960), new(540, 0),
            default, default, default, default, new RColor((byte)0, (byte)0, (byte)0, (byte)140)));
        draws.Add(TextureDraw.Corners(0, new(40, 120), new(40, 820), new(500, 820), new(500, 120),
            default, default, default, default, new RColor((byte)30, (byte)26, (byte)52, (byte)255)));
        draws.Add(TextureDraw.Clip(new Rectangle(80, 240, 380, 350)));
        draws.Add(new(Point, new Texture2D { Id = 9, Width = 64, Height = 64 }, new Rectangle(0, 0, 64, 64),
            new Rectangle(dotX, 400, 64, 64), new Vector2(32, 32), 0f, new RColor((byte)255, (byte)255, (byte)255, (byte)90), opaque: false));
        draws.Add(TextureDraw.EndClip());
        return draws;
    }

    [Fact]
    public void Under_a_panel_everything_up_to_the_moving_demonstration_is_held_and_the_clip_around_it_is_not()
    {
        var history = new BackdropHistory();
        // The list has 16 draws, and the last three are the clip, the dot and the clip's end,
        // which leaves 13. The clip itself is the same in every frame, but holding it would leave
        // it open at the end of the image.
        var still = UnderPanel(0f).Count - 3; // up to the demonstration's clip
        // The dot moves in every frame, yet the second frame already makes the image from the 13
        // draws before it, and the following frames copy it without waiting for the dot to rest.
        var steps = new[] { 100f, 110f, 120f, 130f }.Select(x => Step(history, UnderPanel(x))).ToList();

        Assert.Equal([(BackdropStep.Straight, 0), (BackdropStep.Make, still), (BackdropStep.Copy, still), (BackdropStep.Copy, still)], steps);
    }
}
