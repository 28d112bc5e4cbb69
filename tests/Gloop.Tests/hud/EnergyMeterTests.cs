/*
 * Drives an energy bar and its two overlays by hand: one overlay flashes when energy drops, the
 * other when it rises. A test builds a Meter, whose constructor registers and loads a small scene,
 * then sets a starting level with Init, changes it with SetTarget and steps frames to watch fill
 * and alpha move. Fill is the current value over the maximum, so Init(50, 5, 40) gives 0.8.
 * Disposing the Meter disposes the game it owns.
 */
using Engine;
using Engine.UI;

namespace Gloop.Tests.Hud;

public class EnergyMeterTests
{
    sealed class Meter : IDisposable
    {
        public readonly GameHarness Game = new(loadMainLevel: false);
        public EnergyMeter Energy = null!;
        public Image Bar = null!, Consume = null!, Regen = null!;

        public Meter()
        {
            // The callback runs during LoadImmediate, so the images and the meter stay null until
            // that call returns.
            Game.Host.Runtime.Scenes.Register("Meter", _ =>
            {
                var canvas = UiBuilder.WorldCanvas("m", new System.Numerics.Vector2(20, 100));
                Bar = UiBuilder.FilledImage(canvas, Color.Green, new(20, 100), 1f);
                Consume = UiBuilder.FilledImage(canvas, Color.Red, new(20, 100), 1f);
                Regen = UiBuilder.FilledImage(canvas, Color.White, new(20, 100), 1f);
                Energy = canvas.GameObject.AddComponent<EnergyMeter>();
                Energy.progressBar = Bar;
                Energy.CosumeMeter = Consume.GameObject.AddComponent<FadeOutMeter>();
                Energy.CosumeMeter.ProgressBar = Consume;
                Energy.RegenMeter = Regen.GameObject.AddComponent<FadeOutMeter>();
                Energy.RegenMeter.ProgressBar = Regen;
            });
            Game.Host.Runtime.Scenes.LoadImmediate("Meter");
            // The overlays start transparent, so an alpha of 1 seen later can only come from a
            // flash.
            Consume.Alpha = Regen.Alpha = 0f;
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_drop_flashes_the_consume_overlay_at_the_old_level_and_it_clears_in_a_second()
    {
        using var m = new Meter();
        m.Energy.Init(50, 5, 40);
        m.Game.Step();
        // The overlay marks the level being left, 40 / 50 = 0.8, while the bar needs one more
        // frame to reach 30 / 50 = 0.6.
        m.Energy.SetTarget(30);
        Assert.Equal(0.8f, m.Consume.FillAmount, 4);
        Assert.Equal(1f, m.Consume.Alpha);
        Assert.Equal(0f, m.Regen.Alpha);
        Assert.Equal(0.8f, m.Bar.FillAmount, 4); // the main bar follows next frame
        m.Game.Step();
        Assert.Equal(0.6f, m.Bar.FillAmount, 4);
        m.Game.Step(61);
        Assert.True(m.Consume.Alpha <= 0f);
    }

    [Fact]
    public void A_rise_flashes_the_regen_overlay_at_the_new_level()
    {
        using var m = new Meter();
        m.Energy.Init(50, 5, 30);
        m.Energy.SetTarget(40);
        Assert.Equal(0.8f, m.Regen.FillAmount, 4);
        Assert.Equal(1f, m.Regen.Alpha);
        Assert.Equal(0f, m.Consume.Alpha);
        m.Game.Step();
        Assert.Equal(0.8f, m.Bar.FillAmount, 4);
    }

    [Fact]
    public void Setting_the_value_already_shown_flashes_nothing_and_init_above_the_maximum_is_full()
    {
        using var m = new Meter();
        // 80 / 50 would be 1.6, but the fill stops at 1; asking for the same 80 again is then no
        // change, so neither overlay flashes.
        m.Energy.Init(50, 5, 80);
        Assert.Equal(1f, m.Bar.FillAmount);
        m.Energy.SetTarget(80);
        Assert.Equal(0f, m.Consume.Alpha);
        Assert.Equal(0f, m.Regen.Alpha);
    }

    [Fact]
    public void Overlapping_flashes_each_fade_so_two_clear_in_half_the_time_and_switching_off_ends_them()
    {
        using var m = new Meter();
        var consume = m.Energy.CosumeMeter!;
        m.Energy.Init(50, 5, 40);
        m.Game.Step();
        // With no frame between them, the two drops leave two fades running on one image. Both
        // lower its alpha, so it is still visible after 29 frames and gone after 31; the count
        // reaches zero a frame later.
        m.Energy.SetTarget(30);
        m.Energy.SetTarget(20);
        Assert.Equal(2, consume.FadingCount);
        m.Game.Step(29);
        Assert.True(m.Consume.Alpha > 0f);
        m.Game.Step(2);
        Assert.True(m.Consume.Alpha <= 0f);
        m.Game.Step();
        Assert.Equal(0, consume.FadingCount);

        // Switching the object off ends the fade and switching it on does not resume it, so alpha
        // is still 1 after 90 frames, longer than a whole fade.
        m.Energy.SetTarget(10);
        consume.GameObject.SetActive(false);
        consume.GameObject.SetActive(true);
        m.Game.Step(90);
        Assert.Equal(1f, m.Consume.Alpha);
    }

    [Fact]
    public void The_steady_bar_dims_to_about_0_2_and_stays()
    {
        using var m = new Meter();
        m.Energy.Init(50, 5, 50);
        m.Bar.Alpha = 1f;
        m.Game.Step(120);
        // The range lies just under 0.2, which leaves room for the last dimming step to pass the
        // mark slightly.
        Assert.InRange(m.Bar.Alpha, 0.18f, 0.2f);
    }
}
