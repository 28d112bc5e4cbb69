/*
 * Checks the outbox that turns queued game events into requests on a worker. The tests build an
 * outbox from delegates for sending, for building fling and other requests, and for reporting a
 * dropped event, then post events and wait on a countdown that those delegates signal. The
 * delegates run away from the test's thread, so the list they share with it is read and written
 * under a lock. The offline test goes through a whole session instead and measures allocations.
 */
using BackendClient.Models;
using Engine;

namespace Gloop.Tests.Backend;

/// <summary>
/// Player events other than flings are built on the client's events worker from the id and value the game hands
/// over. The worker must send, in the order they were handed over, the requests building them on the main thread
/// made; offline, where events go nowhere, none is built.
/// </summary>
public sealed class PlayerEventTests
{
    /// <summary>
    /// One value of each awkward kind: a serialized record, a text needing escapes, an empty text,
    /// null, a number and a long text.
    /// </summary>
    static readonly object?[] values =
    [
        RecordJson.Write(new FTUEData { ID = "TUT102" }),
        "Zoë \"the\" Gloop 🎈 <b>&amp;</b> \\ /",
        "",
        null,
        123456789,
        new string('x', 1000),
    ];

    [Fact]
    public void An_event_built_on_the_worker_is_the_request_built_at_once_and_goes_out_in_order()
    {
        var services = new EngineServices();
        services.Log.ConsoleEnabled = false;
        var sent = new List<WritePlayerEventRequest>();
        // One signal per event, 3 * 6 = 18. Waiting for all of them is what makes the list
        // complete before it is compared.
        using var all = new CountdownEvent(3 * values.Length);
        var outbox = new EventOutbox(new RequestOutbox(services.Log), request =>
        {
            lock (sent) sent.Add(request);
            all.Signal();
        }, AnalyticsManager.FlingRequest, AnalyticsManager.Request, () => { });

        // Names count on across rounds while values repeat, so Event7 (round 1, i 1) carries
        // values[1]. The expected list reverses this with n % 6.
        for (var round = 0; round < 3; round++)
            for (var i = 0; i < values.Length; i++)
                Assert.True(outbox.TryPostEvent("Event" + (round * values.Length + i), values[i]));

        Assert.True(all.Wait(TimeSpan.FromSeconds(10)));
        var expected = Enumerable.Range(0, 3 * values.Length).Select(n => AnalyticsManager.Request("Event" + n, values[n % values.Length]));
        // Sequence equality makes order part of the check, and bodies are compared as JSON text
        // rather than as objects.
        lock (sent)
            Assert.Equal(expected.Select(r => (r.EventName, r.Body.ToJsonString())), sent.Select(r => (r.EventName, r.Body.ToJsonString())));
    }

    [Fact]
    public void An_event_that_cannot_be_built_is_counted_as_dropped_and_the_next_one_still_goes_out()
    {
        var services = new EngineServices();
        services.Log.ConsoleEnabled = false;
        var sent = new List<string>();
        var dropped = 0;
        // One signal comes from the dropped event and one from the sent one, so the wait ends only
        // when both outcomes are in.
        using var done = new CountdownEvent(2);
        var outbox = new EventOutbox(new RequestOutbox(services.Log), request =>
        {
            lock (sent) sent.Add(request.EventName!);
            done.Signal();
        }, AnalyticsManager.FlingRequest, (id, param) => id == "Bad" ? throw new FormatException("no") : AnalyticsManager.Request(id, param),
            () => { Interlocked.Increment(ref dropped); done.Signal(); });

        // Posting succeeds even for the event that cannot be built, because building happens
        // later; the failure shows only through the dropped callback.
        Assert.True(outbox.TryPostEvent("Bad", null));
        Assert.True(outbox.TryPostEvent("Good", null));

        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, Volatile.Read(ref dropped));
        lock (sent) Assert.Equal(["Good"], sent);
    }

    [Fact]
    public void Offline_an_event_is_not_built_at_all()
    {
        using var host = new Engine.Hosting.HeadlessHost();
        using var session = BackendSession.Start(BackendMode.Offline);
        host.Step();
        var analytics = AnalyticsManager.Instance!;
        analytics.EnableAnalytics(true);
        var json = RecordJson.Write(new FTUEData { ID = "TUT101" });
        // The first send takes any one-time allocations, so that the second can be held to exactly
        // zero. The JSON is made beforehand for the same reason.
        analytics.Send("FTUEStart", json);
        var before = GC.GetAllocatedBytesForCurrentThread();
        analytics.Send("FTUEStart", json);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
