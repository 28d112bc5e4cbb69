using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine.Tests.Drawing;

public class BackdropHistoryTests
{
    static readonly RColor Clear = new(18, 16, 32, 255);

    static List<TextureDraw> Frame(Sprite sprite, float y, byte alpha = 255) =>
    [
        new(sprite, new Texture2D { Id = 7, Width = 128, Height = 128 }, new Rectangle(0, 0, 600, 1000), new Rectangle(0, y, 540, 960),
            Vector2.Zero, 0f, new RColor((byte)36, (byte)31, (byte)58, alpha), opaque: true),
    ];

    [Fact]
    public void Moving_layers_are_drawn_straight_and_still_ones_are_made_once_then_copied()
    {
        var paper = new Sprite(128, 128);
        var history = new BackdropHistory();
        var steps = new[] { 0f, 3f, 6f, 6f, 6f, 6f, 9f, 9f }
            .Select(y => history.Next(Frame(paper, y), Clear, 540, 960))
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
        foreach (var y in new[] { 0f, 0f, 5f }) history.Next(Frame(paper, y), Clear, 540, 960);

        Assert.Equal(BackdropStep.Copy, history.Next(Frame(paper, 0f), Clear, 540, 960));
    }

    public static TheoryData<string> Changes => ["pixels", "tint", "clear", "size", "image lost"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_of_what_the_image_shows_stops_it_being_copied(string change)
    {
        var paper = new Sprite(128, 128);
        var history = new BackdropHistory();
        history.Next(Frame(paper, 0f), Clear, 540, 960);
        Assert.Equal(BackdropStep.Make, history.Next(Frame(paper, 0f), Clear, 540, 960));

        var frame = Frame(paper, 0f);
        var clear = Clear;
        var (width, height) = (540, 960);
        switch (change)
        {
            case "pixels": paper.SetPixel(3, 4, Color32.From(Color.White)); frame = Frame(paper, 0f); break;
            case "tint": frame = Frame(paper, 0f, alpha: 254); break;
            case "clear": clear = new RColor(18, 16, 33, 255); break;
            case "size": (width, height) = (600, 960); break;
            case "image lost": history.ForgetImage(); break;
        }

        Assert.NotEqual(BackdropStep.Copy, history.Next(frame, clear, width, height));
    }
}

public class BackdropCoveringTests
{
    static TextureDraw Draw(float x, float y, float width, float height, bool opaque = true, float rotation = 0f, Vector2 origin = default) =>
        new(new Sprite(4, 4), new Texture2D { Id = 3, Width = 4, Height = 4 }, new Rectangle(0, 0, 4, 4),
            new Rectangle(x, y, width, height), origin, rotation, new RColor((byte)255, (byte)255, (byte)255, (byte)255), opaque);

    public static TheoryData<string, int> Frames => new()
    {
        { "paper over the whole view", 1 },
        { "paper placed by its pivot", 1 },
        { "a pixel short of the bottom edge", -1 },
        { "blended", -1 },
        { "turned", -1 },
        { "two covering layers", 2 },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Only_an_opaque_unturned_draw_past_every_edge_hides_the_clear_and_the_draws_before_it(string frame, int expected)
    {
        var below = Draw(10, 10, 50, 50, opaque: false);
        List<TextureDraw> draws = frame switch
        {
            "paper over the whole view" => [below, Draw(-20, -300, 1080, 9600)],
            "paper placed by its pivot" => [below, Draw(270, 480, 540, 960, origin: new Vector2(270, 480))],
            "a pixel short of the bottom edge" => [below, Draw(0, 0, 540, 959)],
            "blended" => [below, Draw(0, 0, 540, 960, opaque: false)],
            "turned" => [below, Draw(0, 0, 540, 960, rotation: 0.5f)],
            _ => [Draw(0, 0, 540, 960), below, Draw(-1, -1, 542, 962), below],
        };

        Assert.Equal(expected, BackdropCache.LastCovering(draws, 540, 960));
    }
}
