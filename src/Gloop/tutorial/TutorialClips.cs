/*
 * Turns a tutorial step's id into a clip drawn by code: For pairs a name and a length with one of
 * the drawing methods, and FTUEPopupBuilder stores the result in the step's FTUEInfo. A drawing
 * method wraps its VideoFrame in a Frame, paints the background, then derives positions and stages
 * from Frame.T. Stages such as "landed" or "armed" are worked out afresh on every call, so a loop
 * needs no reset. Things are painted back to front, so the order of calls is the layering. The
 * lengths in For and the seconds in the drawing methods belong together: a shorter clip loses its
 * ending.
 */
using System.Numerics;
using Engine;
using Engine.Audio;

/// <summary>
/// The looping demonstrations of the tutorial pop-ups, drawn frame by frame in the game's ink style: the
/// Gloop doing the thing each step teaches. Each picture is placed from the clip's clock alone, so a clip
/// costs nothing when not shown. Coordinates are fractions of the frame (0,0 top-left, 1,1 bottom-right).
/// </summary>
internal static class TutorialClips
{
    /// <summary>
    /// An id without a case of its own gets the special-points clip rather than an error, so a new
    /// step needs a case here to show its own lesson.
    /// </summary>
    public static VideoClip For(string id) => id switch
    {
        "TUT101" => new VideoClip("tut-stick", 3.2f, Stick),
        "TUT102" => new VideoClip("tut-spikes", 3.6f, Spikes),
        "TUT103" => new VideoClip("tut-armour", 3.6f, Armour),
        "TUT104" => new VideoClip("tut-red-wall", 4f, RedWall),
        "TUT105" => new VideoClip("tut-energy", 4.2f, Energy),
        _ => new VideoClip("tut-special-points", 3.6f, SpecialPoints),
    };

    /// <summary>Draws into one frame's rectangle.</summary>
    readonly struct Frame(VideoFrame f)
    {
        public readonly float T = (float)f.Time;
        static readonly Vector2 Centre = new(0.5f, 0.5f);

        Vector2 Map(Vector2 p) => f.Position + p * f.Size;
        /// <summary>
        /// Sizes follow the frame's shorter side while positions follow both sides, so sprites keep
        /// their proportions in a frame that is not square.
        /// </summary>
        float Scale => MathF.Min(f.Size.X, f.Size.Y);

        public void Sprite(Sprite sprite, Vector2 at, float size, Color color, float rotation = 0f, Vector2? stretch = null)
        {
            var s = (stretch ?? Vector2.One) * size * Scale;
            SpriteDrawing.DrawScreen(sprite, Map(at), s, rotation, color.WithAlpha(color.A * f.Alpha), Centre);
        }

        /// <summary>
        /// The pivot (0, 1) is the block's top-left corner, which puts min at the top left with the
        /// fill reaching right and down to max.
        /// </summary>
        public void Rect(Vector2 min, Vector2 max, Color color)
            => SpriteDrawing.DrawScreen(TutorialArt.Block, Map(min), (max - min) * f.Size, 0f, color.WithAlpha(color.A * f.Alpha), new Vector2(0f, 1f));

        public void Background()
        {
            Rect(Vector2.Zero, Vector2.One, Palette.Paper);
            // The blots are scattered by arithmetic, not chance, so they stay put from frame to
            // frame: i * 37 % 5 runs 0, 2, 4, 1, 3, giving heights 0.2, 0.42, 0.64, 0.31 and 0.53.
            for (var i = 0; i < 5; i++)
                Sprite(Art.SoftDot, new Vector2(0.15f + 0.19f * i, 0.2f + 0.55f * ((i * 37) % 5) / 5f), 0.35f, Palette.PaperBlot);
        }

        /// <summary>
        /// Positive squash flattens and negative stretches: 1 gives 1.25 wide by 0.8 tall, -0.4
        /// gives 0.9 by 1.08.
        /// </summary>
        public void Gloop(Vector2 at, float squash = 0f, Color? tint = null)
        {
            Sprite(Art.SoftDot, at + new Vector2(0f, 0.03f), 0.2f, Palette.Shadow);
            Sprite(SkinArt.InkBody, at, 0.14f, tint ?? Color.White, 0f, new Vector2(1f + squash * 0.25f, 1f - squash * 0.2f));
            Sprite(Art.Eyes, at - new Vector2(0f, 0.01f), 0.08f, Color.White);
        }

        public void Point(Vector2 at, Color color, float size = 0.16f) => Sprite(JumpPointArt.StickyPoint, at, size, color);

        public void Hand(Vector2 at, float alpha) => Sprite(TutorialArt.Hand, at, 0.16f, Color.White.WithAlpha(0.92f * alpha));

        public void Dots(Vector2 from, Vector2 to, float alpha)
        {
            // Sevenths leave both ends free of dots, and the fade runs from 7/8 of alpha at the
            // first dot to 1/4 at the sixth.
            for (var i = 1; i <= 6; i++)
                Sprite(Art.SoftDot, Vector2.Lerp(from, to, i / 7f), 0.025f, Palette.Trajectory.WithAlpha(alpha * (1f - i / 8f)));
        }
    }

    static float Smooth(float x) => x <= 0f ? 0f : x >= 1f ? 1f : x * x * (3f - 2f * x);

    /// <summary>
    /// Eased progress of a stage: 0 until start, 1 from start + length on, so a finished movement
    /// holds its end position. The length must be above zero, as it is the divisor.
    /// </summary>
    static float Phase(float t, float start, float length) => Smooth((t - start) / length);

    /// <summary>A flight arc from a to b with a hump of <paramref name="height"/>.</summary>
    static Vector2 Arc(Vector2 a, Vector2 b, float k, float height) => Vector2.Lerp(a, b, k) - new Vector2(0f, height * 4f * k * (1f - k));

    // Drag down from the Gloop, release, fly up and stick: the combo ticks up.
    static void Stick(VideoFrame vf)
    {
        var f = new Frame(vf);
        f.Background();
        var from = new Vector2(0.5f, 0.72f);
        var to = new Vector2(0.38f, 0.28f);
        f.Point(from, Palette.Sticky);
        f.Point(to, Palette.Sticky);
        // The drag fills 0.2 to 1 s and is held until the release at 1.2 s; the flight ends at 1.8
        // s, the moment landed turns true.
        var drag = Phase(f.T, 0.2f, 0.8f);
        var fly = Phase(f.T, 1.2f, 0.6f);
        var landed = f.T > 1.8f;
        if (f.T < 1.2f)
        {
            var finger = from + new Vector2(0.08f, 0.2f) * drag;
            // The aim line points away from the finger: at full drag the finger is at (0.58, 0.92)
            // and the line ends at (0.308, 0.24).
            f.Dots(from, from + (from - finger) * 2.4f, drag);
            f.Gloop(from, -drag * 0.5f);
            f.Hand(finger, 1f);
        }
        else if (!landed)
        {
            f.Gloop(Arc(from, to, fly, 0.12f), -0.4f);
        }
        else
        {
            // Falls from 1 at landing to 0 a third of a second later; meanwhile the glow grows
            // from 0.3 to 0.42 and fades, and the star doubles to its full size.
            var splat = MathF.Max(0f, 1f - (f.T - 1.8f) * 3f);
            f.Sprite(Art.SoftDot, to, 0.3f * (1.4f - splat * 0.4f), Palette.InkShine.WithAlpha(splat * 0.7f));
            f.Gloop(to, splat);
            f.Sprite(HudArt.Star, to + new Vector2(0.18f, -0.08f), 0.08f * (1f - splat * 0.5f), Palette.Gold);
        }
    }

    // A flight straight at the spikes splats; the bent line past them lands.
    static void Spikes(VideoFrame vf)
    {
        var f = new Frame(vf);
        f.Background();
        var from = new Vector2(0.5f, 0.8f);
        var to = new Vector2(0.5f, 0.2f);
        var spikes = new Vector2(0.5f, 0.5f);
        f.Point(from, Palette.Sticky);
        f.Point(to, Palette.Sticky);
        f.Sprite(SpikesArt.Spikes, spikes, 0.2f, Palette.Danger, f.T * 40f);
        if (f.T < 1.4f)
        {
            // The straight line ends in a splat on the spikes.
            var k = Phase(f.T, 0.2f, 0.5f);
            // The flight stops 0.09 below the spikes' centre at 0.7 s, where the splat takes the
            // Gloop's place until the second try begins at 1.4 s.
            if (f.T < 0.7f) f.Gloop(Vector2.Lerp(from, spikes + new Vector2(0, 0.09f), k));
            else
            {
                var s = MathF.Min(1f, (f.T - 0.7f) * 3f);
                f.Sprite(Art.SoftDot, spikes + new Vector2(0f, 0.09f), 0.25f * s, Palette.Danger.WithAlpha(1f - s * 0.6f));
                DrawCross(f, spikes + new Vector2(0.2f, 0.1f), s);
            }
        }
        else
        {
            var k = Phase(f.T, 1.6f, 0.8f);
            var bend = new Vector2(0.26f, 0.5f);
            // One eased k covers both legs, so the Gloop does not pause at the bend: k = 0.25 is
            // halfway to it, 0.5 is on it and 0.75 is halfway from it to the landing point.
            var p = k < 0.5f ? Vector2.Lerp(from, bend, k * 2f) : Vector2.Lerp(bend, to, k * 2f - 1f);
            f.Dots(from, bend, 0.6f);
            f.Dots(bend, to, 0.6f);
            f.Gloop(p, k >= 1f ? MathF.Max(0f, 1f - (f.T - 2.4f) * 3f) : 0f);
        }
    }

    static void DrawCross(Frame f, Vector2 at, float alpha)
    {
        f.Sprite(HudArt.Dash, at, 0.12f, Palette.Danger.WithAlpha(alpha), 45f, new Vector2(1f, 0.35f));
        f.Sprite(HudArt.Dash, at, 0.12f, Palette.Danger.WithAlpha(alpha), -45f, new Vector2(1f, 0.35f));
    }

    // The shield is picked up on the way; the spikes shatter instead of the Gloop.
    static void Armour(VideoFrame vf)
    {
        var f = new Frame(vf);
        f.Background();
        var from = new Vector2(0.5f, 0.85f);
        var to = new Vector2(0.5f, 0.15f);
        var shield = new Vector2(0.5f, 0.66f);
        var spikes = new Vector2(0.5f, 0.42f);
        f.Point(from, Palette.Sticky);
        f.Point(to, Palette.Sticky);
        var k = Phase(f.T, 0.3f, 1.8f);
        var p = Vector2.Lerp(from, to, k);
        // Y shrinks upwards, so "less than" means the Gloop has climbed past the shield at 0.66,
        // and below it past 0.47, just short of the spikes' centre.
        var armed = p.Y < shield.Y;
        var smashed = p.Y < spikes.Y + 0.05f;
        if (!armed) f.Sprite(Art.Ring, shield, 0.12f, Palette.Steel);
        if (!smashed) f.Sprite(SpikesArt.Spikes, spikes, 0.2f, Palette.Danger, f.T * 40f);
        else
        {
            // The shards are driven by the climb, not the clock: they are fully spread and faded
            // at Y = 0.22, before the Gloop stops at 0.15.
            var s = Math.Clamp((spikes.Y + 0.05f - p.Y) * 4f, 0f, 1f);
            for (var i = 0; i < 6; i++)
            {
                var a = i * MathF.PI / 3f;
                f.Sprite(Art.SoftDot, spikes + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.2f * s, 0.05f, Palette.Danger.WithAlpha(1f - s));
            }
        }
        f.Gloop(p);
        if (armed && !smashed) f.Sprite(Art.Ring, p, 0.2f, Palette.SteelBright.WithAlpha(0.8f));
    }

    // The red wall rises; the Gloop hops up the points ahead of it.
    static void RedWall(VideoFrame vf)
    {
        var f = new Frame(vf);
        f.Background();
        var points = new[] { new Vector2(0.5f, 0.85f), new Vector2(0.3f, 0.6f), new Vector2(0.65f, 0.38f), new Vector2(0.42f, 0.15f) };
        foreach (var pt in points) f.Point(pt, Palette.Sticky, 0.13f);
        // Each hop owns 1.1 s: a wait of 0.45, a flight of 0.5 and a short rest. Capping at 2
        // keeps the third hop current to the clip's end, with k held at 1 on the last point.
        var hop = Math.Min(2, (int)(f.T / 1.1f));
        var k = Phase(f.T - hop * 1.1f, 0.45f, 0.5f);
        f.Gloop(hop >= 3 ? points[3] : Arc(points[hop], points[hop + 1], k, 0.06f));
        // The wall starts just under the frame and is at 0.41 after 4 s. It reaches the first
        // point (0.85) at 1.25 s, after the Gloop left it by 0.95 s; a faster wall or slower hops
        // would break that lead.
        var wallTop = 1.05f - f.T * 0.16f;
        f.Rect(new Vector2(0f, wallTop), Vector2.One, Palette.InkPool);
        for (var i = 0; i < 8; i++)
            f.Sprite(Art.SoftDot, new Vector2(i / 7f, wallTop + 0.01f * MathF.Sin(f.T * 6f + i)), 0.12f, Palette.InkPool);
    }

    // Each fling drains the bar; a drop refills it; an empty bar says "no".
    static void Energy(VideoFrame vf)
    {
        var f = new Frame(vf);
        f.Background();
        var from = new Vector2(0.45f, 0.75f);
        var to = new Vector2(0.45f, 0.3f);
        f.Point(from, Palette.Sticky);
        f.Point(to, Palette.Sticky);
        var level = f.T < 0.8f ? 1f : f.T < 1.6f ? 0.5f : f.T < 2.4f ? 0f : MathF.Min(1f, (f.T - 2.4f) * 2f);
        var barMin = new Vector2(0.78f, 0.2f);
        var barMax = new Vector2(0.84f, 0.8f);
        f.Rect(barMin - new Vector2(0.01f, 0.01f), barMax + new Vector2(0.01f, 0.01f), Palette.EnergyBack);
        // The top edge moves while the bottom stays, so the bar drains downwards: level 0.5 puts
        // the top at 0.5.
        f.Rect(new Vector2(barMin.X, barMax.Y - (barMax.Y - barMin.Y) * level), barMax, level < 0.3f ? Palette.Consume : Palette.Energy);
        // A bounce lasts 0.4 s, so the Gloop touches down at 0.8, 1.6 and 2.4 s, just as the level
        // changes, and comes to rest without a jump.
        var bounce = MathF.Abs(MathF.Sin(f.T * MathF.PI * 2.5f)) * 0.03f;
        if (f.T < 2.4f) f.Gloop(from - new Vector2(0f, bounce));
        else f.Gloop(from);
        if (f.T is > 1.7f and < 2.4f) DrawCross(f, from + new Vector2(0.16f, -0.1f), 1f);
        if (f.T >= 2.4f && f.T < 2.9f) f.Sprite(Art.SoftDot, from, 0.24f, Palette.Energy.WithAlpha(0.6f));
        else if (f.T < 2.4f) f.Sprite(Art.SoftDot, new Vector2(0.45f, 0.55f), 0.07f, Palette.Energy);
    }

    // A ring is flown through for points; a moving point is caught on its way past.
    static void SpecialPoints(VideoFrame vf)
    {
        var f = new Frame(vf);
        f.Background();
        var from = new Vector2(0.5f, 0.85f);
        var ring = new Vector2(0.5f, 0.55f);
        var moving = new Vector2(0.5f + 0.25f * MathF.Sin(f.T * 1.8f), 0.22f);
        f.Point(from, Palette.Sticky);
        f.Sprite(JumpPointArt.FlyThroughPoint, ring, 0.17f, Palette.FlyThrough, f.T * 60f);
        f.Point(moving, Palette.Sticky);
        var k = Phase(f.T, 0.4f, 1.4f);
        // The moving point's place at 1.8 s, when the flight ends: the first 1.8 is the swing's
        // rate, the second that time. It gives x of about 0.475, so the Gloop meets the point and
        // then rides it; a change to the flight's timing or the swing must be made here too.
        var catchAt = new Vector2(0.5f + 0.25f * MathF.Sin(1.8f * 1.8f), 0.22f);
        var p = f.T >= 1.8f ? moving : Vector2.Lerp(from, catchAt, k);
        f.Gloop(p);
        if (p.Y < ring.Y && f.T < 1.8f) f.Sprite(HudArt.Star, ring + new Vector2(0.16f, 0f), 0.07f, Palette.Gold);
    }
}
