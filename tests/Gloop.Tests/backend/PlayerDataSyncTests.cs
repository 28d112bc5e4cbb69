/*
 * Checks how changes to the player's records are gathered and uploaded, with a scripted transport
 * in place of the service. A test logs a returning player in, adds an update controller, marks
 * records through the controller or directly on the account manager, and steps frames until
 * uploads appear at the transport. The controller checks for marked records at an interval, so
 * several marks share one upload, and a mark made during an upload waits for the answer. Log in
 * before marking anything, since the tests compare the complete list of uploads.
 */
using BackendClient.Models;
using Engine;

namespace Gloop.Tests.Backend;

public class PlayerDataSyncTests : GameTest
{
    AccountManager Account => AccountManager.Instance!;

    /// <summary>
    /// One inner list per update request, in sending order, holding the names of the records it
    /// carried. It is rebuilt from the transport at each use, so it can be polled inside StepUntil.
    /// </summary>
    List<List<string>> Uploads => Transport.OfKind(ScriptedTransport.UpdateData)
        .Select(s => ((UpdateUserDataRequest)s.Request!).Data.Keys.ToList()).ToList();

    /// <summary>
    /// The interval is in seconds and is set before any frame is stepped with the new controller.
    /// </summary>
    PlayerDataUpdateController AddController(float interval = 5f)
    {
        var controller = new GameObject("PlayerDataUpdateController").AddComponent<PlayerDataUpdateController>();
        controller.UpdateCheckInterval = interval;
        return controller;
    }

    /// <summary>
    /// Seeds the transport with an existing account and stored data, then steps until the login
    /// callback has delivered a status. The status value itself is not checked.
    /// </summary>
    void LoginReturningPlayer()
    {
        Transport.AccountExists = true;
        Transport.UserData["DataVersion"] = "1";
        Transport.UserData["PlayerData"] = RecordJson.Write(new PlayerData { firstTime = false });
        ServerAPIError? status = null;
        Account.DeviceLoginOrCreateAccount(s => status = s);
        StepUntil(() => status is not null);
        Host.StepFrames(80); // past the queue spacing, so a save leaves as soon as it is asked for
    }

    [Fact]
    public void Ten_requests_within_one_interval_make_a_single_upload_at_the_next_check()
    {
        LoginReturningPlayer();
        var controller = AddController();
        Host.Step();
        var start = Time.RealtimeSinceStartup;

        // Ten rounds of ten frames take about 1.7 seconds at 60 frames a second, well inside the 5
        // second interval. The coins go from 0 to 100, and the single upload must carry the final
        // sum.
        for (var i = 0; i < 10; i++)
        {
            Account._Data.PlayerTotalInkCoin += 10;
            controller.SetDataForUpdate();
            Host.StepFrames(10);
        }
        StepUntil(() => Uploads.Count == 1);
        // A further second of frames gives a wrong second upload the chance to appear before the
        // list is compared.
        Host.StepFrames(60);

        Assert.Equal([["PlayerData"]], Uploads);
        // The clock was read one step after the controller was added, so the allowance of 0.05
        // seconds, about three frames, absorbs that offset.
        Assert.True(Transport.OfKind(ScriptedTransport.UpdateData).Single().RealTime - start >= controller.UpdateCheckInterval - 0.05);
        Assert.Contains("\"PlayerTotalInkCoin\":100", Transport.UserData["PlayerData"]);
    }

    [Fact]
    public void A_request_while_an_upload_is_in_flight_is_marked_after_the_answer_and_saved_at_the_check_after()
    {
        LoginReturningPlayer();
        var controller = AddController();
        // Marking and checking directly on the account puts an upload in flight at once, without
        // waiting for the controller's interval.
        Account.SetFTUEsForUpdate();
        Account.CheckToUpdatePlayerData();
        Assert.True(Account.IsDataUpdating);

        controller.SetDataForUpdate();
        Assert.False(Account.HasMarkedRecords); // waiting for the answer

        // Both stay at -1 until their event is seen, so each keeps the first frame in which it
        // happened. If neither happened they would compare equal, but the wait for a second upload
        // below would then fail.
        var answeredFrame = -1;
        var markedFrame = -1;
        for (var i = 0; i < 600 && markedFrame < 0; i++)
        {
            Host.Step();
            if (answeredFrame < 0 && !Account.IsDataUpdating) answeredFrame = Time.FrameCount;
            if (Account.HasMarkedRecords) markedFrame = Time.FrameCount;
        }
        // The answer arrives in the update phase; the waiting routine tests again in the routine phase of that frame.
        Assert.Equal(answeredFrame, markedFrame);

        StepUntil(() => Uploads.Count == 2);
        Assert.Equal(["PlayerData"], Uploads[1]);
    }

    [Fact]
    public void Checks_run_on_real_time_while_the_game_is_paused()
    {
        LoginReturningPlayer();
        var controller = AddController();
        Host.Step();
        Time.TimeScale = 0f;

        controller.SetFTUEForUpdate();
        // The limit is the interval plus two seconds of frames, 5 * 60 + 120 = 420. A check that
        // followed scaled time would never come due at a time scale of 0 and would run into it.
        StepUntil(() => Uploads.Count == 1, maxFrames: (int)(controller.UpdateCheckInterval * 60) + 120);
        StepUntil(() => !Account.IsDataUpdating);

        Account.SetDataForUpdate();
        StepUntil(() => Uploads.Count == 2, maxFrames: (int)(controller.UpdateCheckInterval * 60) + 120);
        Assert.Equal([["FTUEs"], ["PlayerData"]], Uploads);
    }

    [Fact]
    public void A_tutorial_change_alone_uploads_only_the_tutorial_record()
    {
        LoginReturningPlayer();
        var controller = AddController(interval: 1f);
        controller.SetFTUEForUpdate();

        StepUntil(() => Uploads.Count == 1);
        // 200 frames cover about three more checks at a one second interval, enough to show that
        // the uploaded mark was cleared and the player data was not sent along.
        Host.StepFrames(200);

        Assert.Equal([["FTUEs"]], Uploads);
    }

    [Fact]
    public void A_second_controller_removes_itself_and_the_first_stays_in_charge()
    {
        var first = AddController();
        var second = AddController();
        Host.Step();

        Assert.Same(first, PlayerDataUpdateController.Instance);
        Assert.True(second.IsDestroyed);
        // Only the surplus component goes; the object that carried it may hold other components
        // and must stay.
        Assert.False(second.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_next_scene_controller_takes_over_once_the_first_is_gone()
    {
        var first = AddController();
        Host.Step();
        EngineObject.Destroy(first.GameObject);
        Host.Step();

        var next = AddController();
        Assert.Same(next, PlayerDataUpdateController.Instance);
    }

    [Fact]
    public void A_controller_destroyed_while_a_mark_waits_still_makes_the_mark()
    {
        LoginReturningPlayer();
        var controller = AddController();
        Account.SetFTUEsForUpdate();
        Account.CheckToUpdatePlayerData();
        // An upload is in flight here, so this mark has to wait for its answer. Destroying the
        // controller next must not lose the change that was waiting.
        controller.SetDataForUpdate();

        EngineObject.Destroy(controller.GameObject);
        Host.Step();

        StepUntil(() => !Account.IsDataUpdating);
        Assert.True(Account.HasMarkedRecords);
    }

    [Fact]
    public void A_stopped_routine_makes_one_more_check_and_ends()
    {
        LoginReturningPlayer();
        var controller = AddController(interval: 1f);
        Host.Step();
        // The stop comes before the mark, so the one upload below proves that a last check still
        // runs after stopping. The later mark then sees about five seconds of frames without being
        // sent.
        controller.StopUpdateRoutine();
        controller.SetFTUEForUpdate();

        Host.StepFrames(200);
        Assert.Single(Uploads);

        Account.SetDataForUpdate();
        Host.StepFrames(300);
        Assert.Single(Uploads);
    }

    [Fact]
    public void Showing_a_customization_for_the_first_time_saves_its_locked_entry()
    {
        LoginReturningPlayer();
        AddController(interval: 1f);
        Host.Step();

        // This lookup has a side effect: for a known customization the player lacks, it adds an
        // entry with status -1 and marks the player data for upload.
        var entry = Account._Data.GetCustomizationStatus("unicorn");

        Assert.Equal(-1, entry!.status);
        StepUntil(() => Uploads.Count == 1);
        StepUntil(() => !Account.IsDataUpdating);
        Assert.Contains("{\"ID\":\"unicorn\",\"status\":-1}", Transport.UserData["PlayerData"]);
        // A repeated lookup must return the entry already stored, not add another.
        Assert.Same(entry, Account._Data.GetCustomizationStatus("unicorn"));
    }

    [Fact]
    public void An_unknown_customization_is_logged_and_nothing_is_saved()
    {
        LoginReturningPlayer();

        // An id missing from the settings must not create an entry, or a mistyped name would end
        // up in the player's saved data.
        Assert.Null(Account._Data.GetCustomizationStatus("dragon"));

        Assert.Contains("Customization ID:dragon does not match playfab settings", LogLines(LogLevel.Error));
        Assert.False(Account.HasMarkedRecords);
    }
}
