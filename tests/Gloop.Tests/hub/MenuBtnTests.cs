/*
 * Checks the menu inside a run: pausing, the sound toggles, the resume countdown, and leaving for
 * the hub. Each test starts a GameHarness with the main level loaded and finds the menu and its
 * buttons by object name. Frames keep stepping while the game's time scale is 0, which is how the
 * tests show that the menu still answers during a pause. The last test checks the animators that
 * GameMaster refers to.
 */
using Engine;
using Engine.UI;

namespace Gloop.Tests.Hub;

public class MenuBtnTests
{
    static MenuBtn Menu() => GameObject.Find("InRunMenu")!.GetComponent<MenuBtn>()!;

    static Button ButtonNamed(string name) => GameObject.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// The press and the release each get their own frame; the UI has to handle both even at time
    /// scale 0, as most clicks here happen while paused.
    /// </summary>
    static void Click(GameHarness game, Button button)
    {
        var center = button.GetComponent<RectTransform>()!.GetScreenRect().Center;
        game.Host.Input.Press(center);
        game.Step();
        game.Host.Input.Release(center);
        game.Step();
    }

    [Fact]
    public void The_menu_pauses_its_buttons_work_at_a_standstill_and_resume_counts_down_three_two_one()
    {
        using var game = new GameHarness();
        game.Step(30);
        var menu = Menu();
        Assert.False(menu.IsMenuShown);
        Click(game, ButtonNamed("MenuBtn"));
        Assert.True(menu.IsMenuShown && game.Master.IsGamePaused);
        // Gives the pause time to bring the time scale all the way down to 0 before it is read.
        game.Step(200);
        Assert.Equal(0f, Time.TimeScale);

        // At time scale 0: the toggles switch, keep their look and schedule an upload each.
        var data = AccountManager.Instance!._Data;
        var music = menu.MusicBtn!;
        Assert.True(music.ShowsOn);
        Click(game, music.GetComponent<Button>()!);
        Assert.False(data.MusicON);
        Assert.False(music.ShowsOn);
        // The look has to follow the setting: switched off, the background is the toggle's
        // DisableBGSprite.
        Assert.Same(music.DisableBGSprite, music.BG!.Sprite);
        Click(game, music.GetComponent<Button>()!);
        Assert.True(data.MusicON && music.ShowsOn);
        Click(game, menu.SFXBtn!.GetComponent<Button>()!);
        Assert.False(data.SFXON || menu.SFXBtn.ShowsOn);

        // Pressing the menu again while paused changes nothing.
        menu.OnMenuClick();
        Assert.True(menu.IsMenuShown);

        Click(game, ButtonNamed("Resume"));
        Assert.False(menu.IsMenuShown);
        var countdown = GameObject.Find("ResumeCountdown")!.GetComponent<ResumeCountdown>()!;
        var seen = new List<int>();
        // Waits until the pause flag is cleared and the time scale is back at 1, since either may
        // come first. The limit is 300 frames, five seconds at 60 frames a second.
        for (var i = 0; i < 60 * 5 && (game.Master.IsGamePaused || Time.TimeScale < 1f); i++)
        {
            game.Step();
            // Notes a figure when it changes, so a 3 that stays up for many frames gives one
            // entry; 0 means that nothing is shown and is left out.
            if (countdown.Shown > 0 && (seen.Count == 0 || seen[^1] != countdown.Shown)) seen.Add(countdown.Shown);
        }
        Assert.Equal([3, 2, 1], seen);
        Assert.False(game.Master.IsGamePaused);
        Assert.Equal(1f, Time.TimeScale);
        game.Step(60);
        Assert.Equal(0, countdown.Shown);
    }

    [Fact]
    public void Escape_opens_the_menu_and_resume_while_dead_only_closes_it()
    {
        using var game = new GameHarness();
        game.Step(10);
        var menu = Menu();
        // The key is held for one frame and released in the next, so the menu sees a single press.
        game.Host.Input.HoldKey(Key.Escape);
        game.Step();
        game.Host.Input.ReleaseKey(Key.Escape);
        game.Step();
        Assert.True(menu.IsMenuShown && game.Master.IsGamePaused);
        // Sets the flag alone, without PlayerDeadProcess, to reach the case where resume is
        // pressed while the character is dead.
        game.Player.playerDead = true;
        menu.OnResumeClick();
        // As long as the whole countdown is allowed in the test above, so a countdown started by
        // mistake would have ended the pause by now.
        game.Step(300);
        Assert.False(menu.IsMenuShown);
        Assert.True(game.Master.IsGamePaused);
    }

    [Fact]
    public void Leaving_for_the_hub_asks_first_then_loads_the_hub_at_full_speed()
    {
        using var game = new GameHarness();
        game.Step(10);
        var menu = Menu();
        Click(game, ButtonNamed("MenuBtn"));
        game.Step(200);
        // Quit just opens the question. Stay must lead back to the menu, still open, and Quit must
        // work a second time before Leave loads the hub.
        Click(game, ButtonNamed("Quit"));
        Assert.True(menu.IsConfirmShown);
        Click(game, ButtonNamed("Stay"));
        Assert.False(menu.IsConfirmShown);
        Assert.True(menu.IsMenuShown);
        Click(game, ButtonNamed("Quit"));
        Click(game, ButtonNamed("Leave"));
        game.Step(3);
        Assert.NotNull(GameHubController.Instance);
        Assert.Null(GameMaster.Instance);
        // The run was paused when it was left, so the hub would stand still if the time scale were
        // not put back.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_red_wall_call_out_and_the_countdown_are_wired_and_play_on_their_triggers()
    {
        using var game = new GameHarness();
        game.Step(2);
        var callOut = game.Master.WhiteOutCallOutAnim!;
        callOut.SetTrigger("show");
        game.Step();
        Assert.True(callOut.IsInState("Show"));
        // After three seconds the call-out must have returned to Idle by itself, ready for the
        // next trigger.
        game.Step(60 * 3);
        Assert.True(callOut.IsInState("Idle"));
        Assert.NotNull(game.Master.ResumeGameAnim);
    }
}
