/*
 * Runs the device login of AccountManager against a scripted backend whose accounts, stored data
 * and replies a test sets up beforehand. A login goes through three stages: the login request with
 * the tuning records, the download of the player's records, and the report to the callback. A
 * failure in an early stage must stop the later ones, which the tests see from the requests the
 * transport has noted. RecordsFromBackend tells whether the records in the game came through a
 * completed login; the failure tests check that nothing is uploaded while it is false.
 */
using Engine;

namespace Gloop.Tests.Backend;

public class AccountLoginTests : GameTest
{
    /// <summary>
    /// Null means that no report has come yet; Login clears it so an earlier result cannot end the
    /// wait.
    /// </summary>
    ServerAPIError? status;

    AccountManager Account => AccountManager.Instance!;

    /// <summary>
    /// Steps frames until the callback has fired, so a test can check the outcome right after the
    /// call, whether success or failure.
    /// </summary>
    void Login()
    {
        status = null;
        Account.DeviceLoginOrCreateAccount(s => status = s);
        StepUntil(() => status is not null);
    }

    /// <summary>
    /// Needs exactly one request of the kind; Single throws if there was none or if it was retried.
    /// </summary>
    double SentAt(string kind) => Transport.OfKind(kind).Single().RealTime;

    [Fact]
    public void The_login_asks_for_the_four_tuning_records_and_the_data_version()
    {
        var request = Account.GetLoginDataRequest(true);

        Assert.True(request.bCreateNewPlayer && request.bGetCurrencies && request.bGetInventories && request.bGetProfile);
        Assert.Equal(["Settings", "Globals", "VanitySettings", "UpgradeSettings"], request.GlobalKeys);
        Assert.Equal(["DataVersion"], request.UserKeys);
        // The player's own records are not part of the login request, which asks only for
        // DataVersion; these keys belong to the separate download.
        Assert.Equal(["PlayerData", "FTUEs"], Account.GetUserDataKeyList());
    }

    [Fact]
    public void A_new_device_gets_an_account_the_tuning_records_and_after_two_seconds_an_empty_download()
    {
        var calls = 0;
        Account.DeviceLoginOrCreateAccount(s => { status = s; calls++; });
        StepUntil(() => status is not null);
        // The extra frames give a second report, or an unwanted upload, time to show up.
        Host.StepFrames(200);

        Assert.Equal(1, calls);
        Assert.Equal(ServerAPIError.SUCCESS, status);
        Assert.True(Server.bNewPlayer);
        Assert.True(Account.bNewGamePlayer);
        // One value from each of the four tuning records shows that each was read and stored, not
        // merely received.
        Assert.Equal(7, Account.inGameSettings!.ScoreSettings!.JumpPointStickScoreValue);
        Assert.Equal(2, Account.globalSettings!.ReviveLimiter);
        Assert.Equal("unicorn", Account.vanitySettings!.GloopyINFOs![0].ID);
        Assert.Equal(60, Account.upgradeSettings!.UpgradeINFOs![0].MaxEnergy);
        // Compares the times of sending, so the wait has to lie between the two requests and not
        // after the download.
        Assert.True(SentAt(ScriptedTransport.GetData) - SentAt(ScriptedTransport.Login) >= AccountManager.NewPlayerDownloadDelaySeconds);
        Assert.Empty(Account.ResultFromLogin!.UserDataReceived);
        // Nothing was saved yet: the records are still the first-time defaults.
        Assert.True(Account._Data.firstTime);
        Assert.True(Account.RecordsFromBackend);
        Assert.Empty(Transport.OfKind(ScriptedTransport.UpdateData));
    }

    [Fact]
    public void First_launch_set_up_uploads_a_record_that_is_no_longer_first_time_and_six_tutorial_steps()
    {
        Login();

        Account.InitPlayerDataOnPlayfab();
        // Waits for two things, as the data reaching the backend and the manager taking in the
        // answer need not fall in the same frame.
        StepUntil(() => Transport.UserData.ContainsKey("FTUEs") && !Account.IsDataUpdating);

        Assert.True(RecordJson.TryRead(Transport.UserData["PlayerData"], out PlayerData? saved, out _));
        Assert.False(saved.firstTime);
        Assert.True(RecordJson.TryRead(Transport.UserData["FTUEs"], out FTUERecords? ftues, out _));
        Assert.Equal(["TUT101", "TUT102", "TUT103", "TUT104", "TUT105", "TUT106"], ftues.Records.Select(r => r.ID));
        Assert.All(ftues.Records, r => Assert.False(r.Done));
        Assert.False(Account._Data.firstTime);
    }

    [Fact]
    public void A_returning_player_gets_the_saved_records()
    {
        Transport.AccountExists = true;
        Transport.UserData["PlayerData"] = RecordJson.Write(new PlayerData { firstTime = false, PlayerTotalInkCoin = 42, ActiveVanity = "unicorn" });
        var ftues = new FTUERecords();
        ftues.Records[0].Done = true;
        Transport.UserData["FTUEs"] = RecordJson.Write(ftues);

        Login();

        Assert.Equal(ServerAPIError.SUCCESS, status);
        Assert.False(Server.bNewPlayer);
        Assert.False(Account._Data.firstTime);
        Assert.Equal(42, Account._Data.PlayerTotalInkCoin);
        Assert.Equal("unicorn", Account._Data.ActiveVanity);
        Assert.True(Account.FTUEs.Records[0].Done);
        // The keys are sorted first, so the test does not depend on the order in which they
        // arrive.
        Assert.Equal(["FTUEs", "PlayerData"], Account.ResultFromLogin!.UserDataReceived.Keys.Order());
    }

    [Fact]
    public void With_a_data_version_the_download_follows_without_the_two_second_delay()
    {
        Transport.AccountExists = true;
        // The mere presence of a data version marks the player as known to the game, so the
        // new-player delay is left out and just the normal spacing between requests remains.
        Transport.UserData["DataVersion"] = "1";

        Login();

        Assert.False(Account.bNewGamePlayer);
        var gap = SentAt(ScriptedTransport.GetData) - SentAt(ScriptedTransport.Login);
        Assert.InRange(gap, ServerManager.RequestSpacingSeconds, ServerManager.RequestSpacingSeconds + 0.1);
    }

    [Theory]
    [InlineData("Settings")]
    [InlineData("Globals")]
    [InlineData("VanitySettings")]
    [InlineData("UpgradeSettings")]
    public void Missing_title_data_fails_the_login_naming_the_key(string key)
    {
        Transport.TitleData.Remove(key);

        Login();

        Assert.Equal(ServerAPIError.FAIL, status);
        Assert.Contains(LogLines(LogLevel.Error), l => l.Contains("\"" + key + "\" is missing", StringComparison.Ordinal));
        Assert.Empty(Transport.OfKind(ScriptedTransport.GetData));
        // Both stay null even when a different key is the missing one: a login does not leave part
        // of the tuning records in place.
        Assert.Null(Account.inGameSettings);
        Assert.Null(Account.globalSettings);
    }

    /// <summary>
    /// Text that breaks off, a bare null and a string where a list belongs must all end as a
    /// missing key does, but with a message saying that the key is there and cannot be read.
    /// </summary>
    [Theory]
    [InlineData("Settings", "{\"EnergyBarSpeed\":")]
    [InlineData("Globals", "null")]
    [InlineData("VanitySettings", "")]
    [InlineData("UpgradeSettings", "{\"UpgradeINFOs\":\"many\"}")]
    public void Unreadable_title_data_fails_the_login_naming_the_key(string key, string text)
    {
        Transport.TitleData[key] = text;

        Login();

        Assert.Equal(ServerAPIError.FAIL, status);
        Assert.Contains(LogLines(LogLevel.Error), l => l.Contains("\"" + key + "\" cannot be read", StringComparison.Ordinal));
        Assert.Empty(Transport.OfKind(ScriptedTransport.GetData));
    }

    [Fact]
    public void A_failed_backend_login_reports_its_code_and_changes_nothing()
    {
        // The raw backend code 1002 must reach the callback translated to ACCOUNT_BAN.
        Transport.Script(ScriptedTransport.Login, Reply.Fail(1002));

        Login();

        Assert.Equal(ServerAPIError.ACCOUNT_BAN, status);
        Assert.Null(Account.ResultFromLogin);
        Assert.False(Account.RecordsFromBackend);
    }

    [Fact]
    public void A_failed_download_fails_the_login_and_the_stand_in_records_are_never_uploaded()
    {
        Transport.AccountExists = true;
        Transport.UserData["DataVersion"] = "1";
        Transport.UserData["PlayerData"] = RecordJson.Write(new PlayerData { firstTime = false, PlayerTotalInkCoin = 900 });
        Transport.Script(ScriptedTransport.GetData, Reply.Fail(1000));

        Login();

        Assert.Equal(ServerAPIError.FAIL, status);
        Assert.Contains("[AccountManager.DownloadPlayerData] Login failed: the player data could not be downloaded:FAIL", LogLines(LogLevel.Error));
        Assert.False(Account.RecordsFromBackend);
        Assert.True(Account._Data.firstTime);

        // Provokes an upload on purpose: the record is changed, marked and checked. If it went
        // out, a default record holding 5 coins would replace the stored one holding 900.
        Account._Data.PlayerTotalInkCoin = 5;
        Account.SetDataForUpdate();
        Account.CheckToUpdatePlayerData();
        Host.StepFrames(200);
        Assert.Empty(Transport.OfKind(ScriptedTransport.UpdateData));
        Assert.Contains("\"PlayerTotalInkCoin\":900", Transport.UserData["PlayerData"]);
    }

    [Fact]
    public void A_download_retried_as_unavailable_still_completes_the_login()
    {
        Transport.AccountExists = true;
        Transport.UserData["DataVersion"] = "1";
        // Two scripted refusals are used up by the first attempt and one retry; the third request
        // gets the normal answer, hence the count of 3.
        Transport.Script(ScriptedTransport.GetData, Reply.Fail(1123), Reply.Fail(1123));

        Login();

        Assert.Equal(ServerAPIError.SUCCESS, status);
        Assert.Equal(3, Transport.OfKind(ScriptedTransport.GetData).Count());
    }

    [Fact]
    public void A_stored_record_that_does_not_read_fails_the_login_and_stays_as_stored()
    {
        Transport.AccountExists = true;
        // Valid JSON, but with text where a number belongs, so the failure comes from reading the
        // record and not from the transport.
        Transport.UserData["PlayerData"] = "{\"PlayerTotalInkCoin\":\"lots\"}";

        Login();

        Assert.Equal(ServerAPIError.FAIL, status);
        Assert.Contains(LogLines(LogLevel.Error), l => l.Contains("\"PlayerData\" cannot be read", StringComparison.Ordinal));
        Assert.False(Account.RecordsFromBackend);
        Account.SetDataForUpdate();
        Account.CheckToUpdatePlayerData();
        Host.StepFrames(200);
        // The stored text must be unchanged to the letter, so that the player's data is not lost
        // to a default record.
        Assert.Equal("{\"PlayerTotalInkCoin\":\"lots\"}", Transport.UserData["PlayerData"]);
    }

    [Fact]
    public void The_login_report_comes_on_a_later_frame_than_the_download_answer()
    {
        Transport.AccountExists = true;
        Transport.UserData["DataVersion"] = "1";
        // Frame numbers are not negative, so -1 means not reported yet.
        var reportedFrame = -1;
        Account.DeviceLoginOrCreateAccount(_ => reportedFrame = Time.FrameCount);
        StepUntil(() => reportedFrame >= 0);

        // Sent in frame f, answered at the flush of frame f+1, reported one frame after that.
        Assert.Equal(Transport.OfKind(ScriptedTransport.GetData).Single().Frame + 2, reportedFrame);
    }
}
