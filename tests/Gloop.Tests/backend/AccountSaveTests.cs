/*
 * Checks how AccountManager saves the player's records. A record is marked with SetDataForUpdate
 * or SetFTUEsForUpdate, CheckToUpdatePlayerData sends what is marked, and IsDataUpdating stays
 * true until the final answer, retries included. HasMarkedRecords tells that something waits for a
 * next check, while HasUnsavedChanges also stays true after a refusal for good, when nothing will
 * be sent by itself. Most tests log in first, since marks made before a login only wait.
 */
using Engine;

namespace Gloop.Tests.Backend;

public class AccountSaveTests : GameTest
{
    AccountManager Account => AccountManager.Instance!;

    /// <summary>
    /// Built anew from the transport's notes at each read. It holds one entry per request sent, so
    /// retries count as well as first attempts.
    /// </summary>
    List<UpdateUserDataRequestView> Uploads => Transport.OfKind(ScriptedTransport.UpdateData)
        .Select(s => new UpdateUserDataRequestView((BackendClient.Models.UpdateUserDataRequest)s.Request!)).ToList();

    internal sealed record UpdateUserDataRequestView(BackendClient.Models.UpdateUserDataRequest Request)
    {
        public List<string> Keys => Request.Data.Keys.ToList();
    }

    void LoginReturningPlayer()
    {
        Transport.AccountExists = true;
        // With a data version the login skips the new-player delay before the download.
        Transport.UserData["DataVersion"] = "1";
        Transport.UserData["PlayerData"] = RecordJson.Write(new PlayerData { firstTime = false });
        ServerAPIError? status = null;
        Account.DeviceLoginOrCreateAccount(s => status = s);
        StepUntil(() => status is not null);
        Assert.Equal(ServerAPIError.SUCCESS, status);
        // Drops the lines written during login, so that the log checks see only what saving
        // writes.
        ClearLog();
    }

    /// <summary>
    /// One check and the wait for its outcome. If the check sends nothing, there is no upload to
    /// wait for, so the method can also show that a check stays quiet.
    /// </summary>
    void SaveAndWait()
    {
        Account.CheckToUpdatePlayerData();
        StepUntil(() => !Account.IsDataUpdating);
    }

    [Fact]
    public void Only_the_marked_record_is_uploaded()
    {
        LoginReturningPlayer();
        Account.SetFTUEsForUpdate();

        SaveAndWait();

        // A single key also shows that the login itself leaves no mark on PlayerData.
        Assert.Equal(["FTUEs"], Assert.Single(Uploads).Keys);
        Assert.Contains("Saving to FTUEs... to playfab", LogLines(LogLevel.Info));
        Assert.False(Account.HasMarkedRecords);
    }

    [Fact]
    public void Both_marked_records_travel_in_one_upload()
    {
        LoginReturningPlayer();
        Account._Data.PlayerTotalInkCoin = 31;
        Account.SetDataForUpdate();
        Account.SetFTUEsForUpdate();

        SaveAndWait();

        Assert.Equal(["PlayerData", "FTUEs"], Assert.Single(Uploads).Keys);
        Assert.Contains("Saving to PlayerData, FTUEs... to playfab", LogLines(LogLevel.Info));
        Assert.Contains("\"PlayerTotalInkCoin\":31", Transport.UserData["PlayerData"]);
    }

    [Fact]
    public void Nothing_marked_sends_nothing()
    {
        LoginReturningPlayer();
        Account.CheckToUpdatePlayerData();
        // Enough frames for a wrongly started upload to reach the transport.
        Host.StepFrames(100);
        Assert.Empty(Uploads);
    }

    [Fact]
    public void A_save_that_fails_for_a_passing_reason_logs_its_code_keeps_the_record_marked_and_the_next_check_sends_it_again()
    {
        LoginReturningPlayer();
        // Unavailable on the first attempt and all three retries.
        Transport.Script(ScriptedTransport.UpdateData, Reply.Fail(1123), Reply.Fail(1123), Reply.Fail(1123), Reply.Fail(1123));
        Account._Data.PlayerTotalInkCoin = 250;
        Account.SetDataForUpdate();

        SaveAndWait();

        Assert.Contains("Save error:SERVER_NOT_AVAILABLE", LogLines(LogLevel.Error));
        Assert.Equal(ServerAPIError.SERVER_NOT_AVAILABLE, Account.LastSaveResult);
        Assert.True(Account.HasMarkedRecords);
        Assert.True(Account.HasUnsavedChanges);

        // The scripted refusals are used up by now, so the mark that was kept is all that is
        // needed to get the record through.
        SaveAndWait();

        // Four attempts in the first save and one in the second.
        Assert.Equal(5, Uploads.Count);
        Assert.False(Account.HasMarkedRecords);
        Assert.False(Account.HasUnsavedChanges);
        Assert.Contains("\"PlayerTotalInkCoin\":250", Transport.UserData["PlayerData"]);
    }

    [Fact]
    public void A_save_refused_because_the_backend_is_full_is_not_retried_at_once_but_sent_again_by_the_next_check()
    {
        LoginReturningPlayer();
        // One refusal for each of the first two checks; the third check gets the normal answer.
        Transport.Script(ScriptedTransport.UpdateData, Reply.Fail(2023), Reply.Fail(2023));
        Account._Data.PlayerTotalInkCoin = 250;
        Account.SetDataForUpdate();

        SaveAndWait();

        Assert.Single(Uploads);
        // The reported reason is the same as for code 1123, yet here there was no retry. The
        // choice to retry therefore rests on the raw code, not on the translated error.
        Assert.Equal(ServerAPIError.SERVER_NOT_AVAILABLE, Account.LastSaveResult);
        Assert.True(Account.HasMarkedRecords);
        Assert.True(Account.HasUnsavedChanges);
        // That message is kept for refusals that last; here the next check will try again.
        Assert.DoesNotContain(LogLines(LogLevel.Error), l => l.StartsWith("[AccountManager.OnSaveDataReturn] The backend refuses", StringComparison.Ordinal));

        SaveAndWait(); // still full
        SaveAndWait(); // room again

        Assert.Equal(3, Uploads.Count);
        Assert.False(Account.HasMarkedRecords);
        Assert.False(Account.HasUnsavedChanges);
        Assert.Contains("\"PlayerTotalInkCoin\":250", Transport.UserData["PlayerData"]);
    }

    /// <summary>
    /// Several raw codes may share a reason: 1068, 2013 and 2014 all become DATA_TOO_LARGE.
    /// </summary>
    [Theory]
    [InlineData(1068, ServerAPIError.DATA_TOO_LARGE)]
    [InlineData(1146, ServerAPIError.RESOURCE_OVERLIMIT)]
    [InlineData(1000, ServerAPIError.FAIL)]
    [InlineData(2013, ServerAPIError.DATA_TOO_LARGE)]
    [InlineData(2014, ServerAPIError.DATA_TOO_LARGE)]
    public void A_save_the_backend_refuses_for_good_is_not_sent_again_until_the_record_changes(int code, ServerAPIError reason)
    {
        LoginReturningPlayer();
        // The first refusal meets the first save, the second waits for the upload after the record
        // is marked again.
        Transport.Script(ScriptedTransport.UpdateData, Reply.Fail(code), Reply.Fail(code));
        Account._Data.PlayerTotalInkCoin = 250;
        Account.SetDataForUpdate();

        SaveAndWait();
        // Four more checks must send nothing; one that did would use up the second refusal and
        // break the count of one below.
        for (var check = 0; check < 4; check++) SaveAndWait();

        Assert.Single(Uploads);
        Assert.Equal(reason, Account.LastSaveResult);
        // Dropping the mark is what stops the same refused data from being sent at each check.
        Assert.False(Account.HasMarkedRecords);
        Assert.True(Account.HasUnsavedChanges); // kept in the game, not reported as saved
        Assert.Equal(250, Account._Data.PlayerTotalInkCoin);
        Assert.Single(LogLines(LogLevel.Error), l => l.StartsWith("[AccountManager.OnSaveDataReturn] The backend refuses this upload for good", StringComparison.Ordinal));

        // A later change goes out again, once; the explanation is not repeated.
        Account.SetDataForUpdate();
        // No value has changed since the refusal: the new mark alone releases the record for
        // another try.
        SaveAndWait();
        SaveAndWait();
        Assert.Equal(2, Uploads.Count);
        Assert.Single(LogLines(LogLevel.Error), l => l.StartsWith("[AccountManager.OnSaveDataReturn] The backend refuses", StringComparison.Ordinal));
        // The short error line comes with each refused upload, so there are two, against one long
        // explanation.
        Assert.Equal(2, LogLines(LogLevel.Error).Count(l => l == "Save error:" + reason));
    }

    [Fact]
    public void A_mark_made_while_an_upload_is_in_flight_survives_its_answer()
    {
        LoginReturningPlayer();
        Account.SetDataForUpdate();
        Account.CheckToUpdatePlayerData();
        // Makes sure the upload is really under way, or the mark below would not test the overlap.
        Assert.True(Account.IsDataUpdating);

        Account._Data.PlayerTotalInkCoin = 99;
        // The upload in flight left before this change. If its answer cleared the mark, the value
        // 99 would never be sent.
        Account.SetDataForUpdate();
        StepUntil(() => !Account.IsDataUpdating);

        Assert.True(Account.HasMarkedRecords);
        SaveAndWait();
        Assert.Contains("\"PlayerTotalInkCoin\":99", Transport.UserData["PlayerData"]);
    }

    [Fact]
    public void A_check_while_an_upload_is_in_flight_sends_nothing_more()
    {
        LoginReturningPlayer();
        // One passing failure forces a retry, which keeps the upload in flight long enough for the
        // second check.
        Transport.Script(ScriptedTransport.UpdateData, Reply.Fail(1123));
        Account.SetDataForUpdate();
        Account.CheckToUpdatePlayerData();
        Account.SetFTUEsForUpdate();

        Host.StepFrames(30);
        Account.CheckToUpdatePlayerData(); // the first upload is still retrying

        StepUntil(() => !Account.IsDataUpdating);
        Assert.Equal(2, Uploads.Count); // the first attempt and its retry
        // The retry repeats the first request as it was; FTUEs, marked in the meantime, is not
        // slipped in and stays marked for a later check.
        Assert.All(Uploads, u => Assert.Equal(["PlayerData"], u.Keys));
        Assert.True(Account.HasMarkedRecords);
    }

    [Fact]
    public void Before_a_login_has_loaded_the_records_marks_wait_and_nothing_is_uploaded()
    {
        Account._Data.PlayerTotalInkCoin = 12;
        Account.SetDataForUpdate();
        Account.CheckToUpdatePlayerData();
        // The second check shows that the notice about not being logged in is logged once, not on
        // each check.
        Account.CheckToUpdatePlayerData();
        Host.StepFrames(100);

        Assert.Empty(Uploads);
        Assert.Single(LogLinesStartingWith("[AccountManager.CheckToUpdatePlayerData] Not logged in yet"));
        Assert.True(Account.HasMarkedRecords);
    }

    [Fact]
    public void First_launch_set_up_during_an_upload_waits_for_the_next_check()
    {
        LoginReturningPlayer();
        Account.SetFTUEsForUpdate();
        Account.CheckToUpdatePlayerData();

        // Called while the FTUEs upload is still open, so it can only mark its records; the single
        // upload below proves that it sends nothing itself.
        Account.InitPlayerDataOnPlayfab();
        StepUntil(() => !Account.IsDataUpdating);
        Assert.Single(Uploads);

        SaveAndWait();
        // FTUEs goes out a second time, because the set-up marked it again after the first upload
        // had left.
        Assert.Equal(["PlayerData", "FTUEs"], Uploads[1].Keys);
        Assert.Contains("\"firstTime\":false", Transport.UserData["PlayerData"]);
    }

    [Fact]
    public void A_record_that_cannot_be_written_stays_marked_and_the_other_still_goes()
    {
        LoginReturningPlayer();
        // JSON has no number form for NaN, so writing this record fails while FTUEs can still be
        // written.
        Account._Data.SavedLongestDistanceScore = float.NaN;
        Account.SetDataForUpdate();
        Account.SetFTUEsForUpdate();

        SaveAndWait();

        Assert.Equal(["FTUEs"], Assert.Single(Uploads).Keys);
        Assert.Contains(LogLines(LogLevel.Error), l => l.StartsWith("[AccountManager.CheckToUpdatePlayerData] \"PlayerData\" cannot be written", StringComparison.Ordinal));
        // The mark left over belongs to PlayerData, so the record is not forgotten although it
        // could not be sent.
        Assert.True(Account.HasMarkedRecords);
    }
}
