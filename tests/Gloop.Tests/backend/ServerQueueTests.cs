/*
 * Drives the server call queue through a scripted transport and checks the order, spacing, retries
 * and callbacks of its calls. A test scripts failing replies where it needs them, queues calls on
 * Server, steps frames until the callbacks have arrived, then reads the requests recorded in
 * Transport.Sent with their real send times. Scripted replies are used up in order, one per send
 * of that kind, and a send with no reply left succeeds. Log texts are compared letter by letter,
 * so the odd spellings in them must match what the game logs.
 */
using BackendClient.Models;
using Engine;

namespace Gloop.Tests.Backend;

public class ServerQueueTests : GameTest
{
    /// <summary>
    /// The 0.0001 s taken off absorbs float rounding when two send times are subtracted, so a gap
    /// of exactly the spacing still passes.
    /// </summary>
    const float Spacing = ServerManager.RequestSpacingSeconds - 1e-4f;

    /// <summary>
    /// Filled by the catalog callbacks in the order they arrive. xUnit creates a new instance for
    /// each test case, so the list starts empty and its count can serve as the stop condition for
    /// StepUntil.
    /// </summary>
    readonly List<ServerAPIError> results = new();

    /// <summary>
    /// The version is only a tag here: it travels inside the request, and VersionOf reads it back
    /// to tell which queued call a send belongs to.
    /// </summary>
    void QueueCatalog(string version) => Server.GetCatalogItems(version, (error, _) => results.Add(error));

    /// <summary>
    /// ToList takes a snapshot, so call this after the frames have been stepped; later sends do not
    /// show up in a list already taken.
    /// </summary>
    List<SentRequest> CatalogSends() => Transport.OfKind(ScriptedTransport.Catalog).ToList();

    /// <summary>
    /// The cast holds for catalog sends only; a send of another kind would throw here.
    /// </summary>
    static string VersionOf(SentRequest sent) => ((GetCatalogItemsRequest)sent.Request!).CatalogVersion;

    [Fact]
    public void Calls_queued_in_one_frame_leave_in_order_at_least_the_spacing_apart()
    {
        QueueCatalog("a");
        QueueCatalog("b");
        QueueCatalog("c");

        // Waiting for the third callback ensures that all three sends are recorded before they are
        // indexed below.
        StepUntil(() => results.Count == 3);

        var sent = CatalogSends();
        Assert.Equal(["a", "b", "c"], sent.Select(VersionOf));
        Assert.True(sent[1].RealTime - sent[0].RealTime >= Spacing);
        Assert.True(sent[2].RealTime - sent[1].RealTime >= Spacing);
        Assert.All(results, r => Assert.Equal(ServerAPIError.SUCCESS, r));
    }

    [Fact]
    public void Nothing_is_sent_at_once_when_queued()
    {
        QueueCatalog("a");
        // No frame has been stepped since the call was queued, so a send made directly inside
        // GetCatalogItems would be caught here.
        Assert.Empty(Transport.Sent);
    }

    [Fact]
    public void A_call_failing_as_unavailable_four_times_is_sent_four_times_and_reports_once()
    {
        // Four failures cover the first send and three retries. A fifth send would find no
        // scripted reply and succeed, which would show up as a second result.
        Transport.Script(ScriptedTransport.Catalog, Reply.Fail(1123), Reply.Fail(1123), Reply.Fail(1123), Reply.Fail(1123));

        QueueCatalog("a");
        StepUntil(() => results.Count == 1);
        // The extra frames give a stray fifth send or a second callback time to appear before the
        // counts are checked.
        Host.StepFrames(400);

        Assert.Equal(4, CatalogSends().Count);
        Assert.Equal([ServerAPIError.SERVER_NOT_AVAILABLE], results);
        // This warning counts from 0, so four failures log 0 to 3. The reschedule lines below run
        // from 2 to 4 and are only three, because the fourth failure ends the call instead of
        // queueing it again.
        Assert.Equal(
            Enumerable.Range(0, 4).Select(n => $"[PlayfabAPICall.OnPlayfabError] Service unavailable, retrying {n} time(s)"),
            LogLines(LogLevel.Warning));
        Assert.Equal(
            ["[ServerManager.Initialize] Reshcedule API call:None retry count=2",
             "[ServerManager.Initialize] Reshcedule API call:None retry count=3",
             "[ServerManager.Initialize] Reshcedule API call:None retry count=4"],
            LogLinesStartingWith("[ServerManager.Initialize] Reshcedule"));
        Assert.Contains("Reach mximum retry count but still not successfully.", LogLines(LogLevel.Error));
    }

    [Fact]
    public void A_rate_limited_call_holds_the_queue_and_goes_behind_calls_queued_before_its_retry()
    {
        // Only the first send is refused. Call a goes out and fails, b is already waiting and so
        // takes the next turn, and a follows behind it: a, b, a.
        Transport.Script(ScriptedTransport.Catalog, Reply.Fail(1199));

        QueueCatalog("a");
        QueueCatalog("b");
        StepUntil(() => results.Count == 2);

        var sent = CatalogSends();
        Assert.Equal(["a", "b", "a"], sent.Select(VersionOf));
        // The pause belongs to the whole queue, not just to the refused call, so it is measured
        // between a and the unrelated call b.
        Assert.True(sent[1].RealTime - sent[0].RealTime >= PlayfabAPICall.RateLimitPauseSeconds - 1e-3f, "the 5 s hold delays the next call");
        Assert.True(sent[2].RealTime - sent[1].RealTime >= Spacing);
        Assert.Equal([ServerAPIError.SUCCESS, ServerAPIError.SUCCESS], results);
        Assert.Contains("[PlayfabAPICall.OnPlayfabError] API limitation exceed. Pause 5 seconds and retrying 0", LogLines(LogLevel.Warning));
    }

    [Theory]
    [InlineData(1.2f, 5f, 5f)]
    [InlineData(4.5f, 3f, 4.5f)]
    [InlineData(0f, 3f, 3f)]
    public void An_extra_pause_lengthens_a_wait_and_never_shortens_it(float running, float pause, float expected)
    {
        Server.ExtraPause(running);
        Server.ExtraPause(pause);
        // The longer of the two waits wins and they are not added: 4.5 then 3 stays 4.5, not 7.5.
        // No frame runs in between, so the values can be compared exactly.
        Assert.Equal(expected, Server.WaitTimeLeft);
    }

    /// <summary>
    /// The error code decides both the reason reported at the end and the warning text. Codes 1133,
    /// 1199 and 1342 end as RESOURCE_OVERLIMIT, the other four as SERVER_NOT_AVAILABLE.
    /// </summary>
    [Theory]
    [InlineData(500, ServerAPIError.SERVER_NOT_AVAILABLE, "[PlayfabAPICall.OnPlayfabError] Unknown error, retrying 0 times.")]
    [InlineData(1039, ServerAPIError.SERVER_NOT_AVAILABLE, "[PlayfabAPICall.OnPlayfabError] Unknown error, retrying 0 times.")]
    [InlineData(1123, ServerAPIError.SERVER_NOT_AVAILABLE, "[PlayfabAPICall.OnPlayfabError] Service unavailable, retrying 0 time(s)")]
    [InlineData(1127, ServerAPIError.SERVER_NOT_AVAILABLE, "[PlayfabAPICall.OnPlayfabError] Service unavailable, retrying 0 time(s)")]
    [InlineData(1133, ServerAPIError.RESOURCE_OVERLIMIT, "[PlayfabAPICall.OnPlayfabError] Too many simultaneous calls or very rapid sequential calls, retrying 0 time(s).")]
    [InlineData(1199, ServerAPIError.RESOURCE_OVERLIMIT, "[PlayfabAPICall.OnPlayfabError] API limitation exceed. Pause 5 seconds and retrying 0")]
    [InlineData(1342, ServerAPIError.RESOURCE_OVERLIMIT, "[PlayfabAPICall.OnPlayfabError] Hitting CloudScript too hard! pause 5 seconds and retrying 0 time(s).")]
    public void Transient_codes_are_retried_three_times_then_fail_with_their_reason(int code, ServerAPIError reason, string firstWarning)
    {
        Transport.Script(ScriptedTransport.Catalog, Reply.Fail(code), Reply.Fail(code), Reply.Fail(code), Reply.Fail(code));

        QueueCatalog("a");
        StepUntil(() => results.Count == 1);

        Assert.Equal(4, CatalogSends().Count);
        Assert.Equal([reason], results);
        // Only the first warning is compared, because the attempt number inside the text differs
        // with each retry.
        Assert.Equal(firstWarning, LogLines(LogLevel.Warning)[0]);
    }

    /// <summary>
    /// These codes are not retried. The log shows a name where the code has one, and the bare
    /// digits otherwise, as with 4242.
    /// </summary>
    [Theory]
    [InlineData(1000, "InvalidParams")]
    [InlineData(2001, "SessionTicketMissing")]
    [InlineData(4242, "4242")]
    public void Other_codes_fail_at_once_naming_the_code(int code, string name)
    {
        Transport.Script(ScriptedTransport.Catalog, Reply.Fail(code, "bad request"));

        QueueCatalog("a");
        StepUntil(() => results.Count == 1);
        // A retry would need time to leave the queue, so frames are stepped past the first result
        // before a single send is asserted.
        Host.StepFrames(200);

        Assert.Single(CatalogSends());
        Assert.Equal([ServerAPIError.FAIL], results);
        Assert.Equal(["[PlayfabAPICall.OnPlayfabError] Playfab error code:" + name + " message:bad request"], LogLines(LogLevel.Error));
        Assert.Empty(LogLinesStartingWith("[ServerManager.Initialize] Reshcedule"));
    }

    [Fact]
    public void An_error_without_an_error_object_holds_the_queue_three_seconds_and_retries()
    {
        // One bare failure is scripted, so the second send succeeds; that gives two sends but a
        // single SUCCESS in the results.
        Transport.Script(ScriptedTransport.Catalog, Reply.FailWithoutError());

        QueueCatalog("a");
        StepUntil(() => results.Count == 1);

        var sent = CatalogSends();
        Assert.Equal(2, sent.Count);
        Assert.True(sent[1].RealTime - sent[0].RealTime >= PlayfabAPICall.MissingErrorPauseSeconds - 1e-3f);
        Assert.Equal([ServerAPIError.SUCCESS], results);
        Assert.Contains("Start retrying 0 time(s).", LogLines(LogLevel.Error));
    }

    [Fact]
    public void A_call_that_never_gets_an_error_object_fails_as_unavailable_not_as_success()
    {
        Transport.Script(ScriptedTransport.Consume, Reply.FailWithoutError(), Reply.FailWithoutError(), Reply.FailWithoutError(), Reply.FailWithoutError());
        // Null means that no answer has come yet, which keeps the wait apart from every real error
        // value, SUCCESS included.
        ServerAPIError? result = null;

        Server.ConsumeItem("I1", 1, e => result = e);
        StepUntil(() => result is not null);

        Assert.Equal(4, Transport.OfKind(ScriptedTransport.Consume).Count());
        Assert.Equal(ServerAPIError.SERVER_NOT_AVAILABLE, result);
    }

    [Fact]
    public void A_failing_two_result_call_reports_once_through_its_two_result_callback()
    {
        // Code 1000 fails without a retry, so one scripted reply is enough to reach the final
        // report.
        Transport.Script(ScriptedTransport.Inventory, Reply.Fail(1000));
        var reports = new List<(ServerAPIError, Dictionary<string, int>?, List<ItemInstance>?)>();

        Server.GetInventory((error, currencies, items) => reports.Add((error, currencies, items)));
        StepUntil(() => reports.Count == 1);
        Host.StepFrames(200);

        Assert.Equal([(ServerAPIError.FAIL, (Dictionary<string, int>?)null, (List<ItemInstance>?)null)], reports);
    }

    [Fact]
    public void Calls_wait_in_the_queue_while_the_transport_is_not_ready()
    {
        Transport.IsReady = false;
        QueueCatalog("a");
        QueueCatalog("b");

        // A transport that is not ready must neither lose the calls nor use up their tries: after
        // 600 frames nothing has been sent and no callback has run.
        Host.StepFrames(600);
        Assert.Empty(Transport.Sent);
        Assert.Empty(results);

        Transport.IsReady = true;
        StepUntil(() => results.Count == 2);
        Assert.Equal(["a", "b"], CatalogSends().Select(VersionOf));
    }

    [Fact]
    public void The_queue_keeps_moving_in_real_time_while_the_game_is_paused()
    {
        // Scaled time stands still at 0, so a spacing wait counted in it would never end and the
        // second call would not leave within the 600 frames.
        Time.TimeScale = 0f;
        QueueCatalog("a");
        QueueCatalog("b");

        StepUntil(() => results.Count == 2, maxFrames: 600);

        var sent = CatalogSends();
        Assert.True(sent[1].RealTime - sent[0].RealTime >= Spacing);
    }

    [Fact]
    public void Start_up_gives_the_transport_the_title_id_and_the_request_time_out_and_switches_analytics_on()
    {
        Assert.Equal("GLOOP", Transport.TitleId);
        Assert.Equal(TimeSpan.FromMilliseconds(2000), Transport.RequestTimeout);
        Assert.True(AnalyticsManager.Instance!.isEnabled);

        var other = new ScriptedTransport();
        // UseTransport hands over the title id held at that moment, so the new id has to be set
        // before the call.
        Server.TitleID = "OTHER";
        Server.UseTransport(other);
        Assert.Equal("OTHER", other.TitleId);
    }

    [Fact]
    public void Calls_queued_before_start_up_are_kept()
    {
        var fresh = new GameObject("Second").AddComponent<ServerManager>();
        fresh.UseTransport(Transport);
        var done = false;
        // No frame has run since the component was added, so this call is queued ahead of its
        // start-up, which must not empty the queue.
        fresh.GetCatalogItems("early", (_, _) => done = true);

        StepUntil(() => done);
        EngineObject.Destroy(fresh);
    }

    [Fact]
    public void Calls_still_queued_when_the_manager_is_destroyed_are_dropped_without_a_callback()
    {
        QueueCatalog("a");
        QueueCatalog("b");
        // Stops as soon as a has left, while b is still held back by the spacing. Destroying the
        // manager now catches one call sent and one still queued.
        StepUntil(() => CatalogSends().Count == 1);

        EngineObject.Destroy(Server.GameObject);
        Host.StepFrames(300);

        Assert.Single(CatalogSends());
        Assert.Equal([ServerAPIError.SUCCESS], results); // the answer to the call already sent still arrives
    }

    /// <summary>
    /// Gives the manager a login that it can renew later. Sent is cleared at the end, so a login
    /// found there afterwards is the renewal. Call it before scripting login replies, or this first
    /// login would use them up.
    /// </summary>
    void LogInOnce()
    {
        ServerAPIError? status = null;
        Server.DevLoginOrRegister(new UserAccountDataRequest { bCreateNewPlayer = true }, (error, _) => status = error);
        StepUntil(() => status is not null);
        Assert.Equal(ServerAPIError.SUCCESS, status);
        Transport.Sent.Clear();
    }

    [Fact]
    public void A_call_refused_for_an_ended_session_waits_behind_one_login_and_goes_before_the_calls_queued_after_it()
    {
        LogInOnce();
        Transport.Script(ScriptedTransport.Catalog, Reply.Fail(2003));
        QueueCatalog("a");
        QueueCatalog("b");
        QueueCatalog("c");

        StepUntil(() => results.Count == 3);

        // The refused call a goes out again right after the login and ahead of b and c, unlike a
        // rate-limited call, which goes to the back.
        Assert.Equal(
            ["GetCatalogItems:a", "LoginWithDevice", "GetCatalogItems:a", "GetCatalogItems:b", "GetCatalogItems:c"],
            Transport.Sent.Select(s => s.Kind + (s.Request is GetCatalogItemsRequest r ? ":" + r.CatalogVersion : "")));
        var renewal = (LoginWithDeviceRequest)Transport.OfKind(ScriptedTransport.Login).Single().Request!;
        // The first login was allowed to create a player; the renewal must not, even though it
        // repeats that login.
        Assert.False(renewal.CreateAccount);
        Assert.All(results, r => Assert.Equal(ServerAPIError.SUCCESS, r));
    }

    [Fact]
    public void While_the_renewal_login_has_not_answered_nothing_else_leaves_and_the_wait_is_bounded()
    {
        LogInOnce();
        Transport.Script(ScriptedTransport.Catalog, Reply.Fail(2003));
        // The login gets no answer at all, so only the time limit on the hold can set the queue
        // moving again.
        Transport.Script(ScriptedTransport.Login, Reply.Silent());
        QueueCatalog("a");
        QueueCatalog("b");

        StepUntil(() => Transport.OfKind(ScriptedTransport.Login).Any());
        var loginAt = Time.RealtimeSinceStartup;
        // Steps to one second before the hold ends, where the refused send of a must still be the
        // only catalog request.
        StepUntil(() => Time.RealtimeSinceStartup - loginAt > ServerManager.SessionRenewalHoldSeconds - 1f);
        Assert.Single(CatalogSends());

        StepUntil(() => results.Count == 2);
        Assert.True(CatalogSends()[1].RealTime - loginAt >= ServerManager.SessionRenewalHoldSeconds - 0.1);
    }

    [Fact]
    public void Before_any_login_an_ended_session_is_not_renewed_and_the_call_fails()
    {
        // Without an earlier login there is nothing to renew, so 2001 is handled like any other
        // code that fails at once.
        Transport.Script(ScriptedTransport.Catalog, Reply.Fail(2001));
        QueueCatalog("a");

        StepUntil(() => results.Count == 1);
        Host.StepFrames(200);

        Assert.Equal([ServerAPIError.FAIL], results);
        Assert.Empty(Transport.OfKind(ScriptedTransport.Login));
    }
}
