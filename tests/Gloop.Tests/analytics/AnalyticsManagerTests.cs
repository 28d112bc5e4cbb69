/*
 * Checks which events AnalyticsManager lets through and the exact JSON body it hands to the
 * transport. Ids are filtered first by whether analytics is enabled, then by being set, then by
 * length; what passes is sent at once with its payload under the single key "data". Records are
 * turned into text by RecordJson before sending, so they travel as a string and not as a nested
 * object. Assertions read the recorded events and the error log straight after the call, with no
 * frame stepped.
 */
using Engine;
using Gloop.Tests.Backend;

namespace Gloop.Tests.Analytics;

public class AnalyticsManagerTests : GameTest
{
    AnalyticsManager Analytics => AnalyticsManager.Instance!;

    [Theory]
    [InlineData(2)]
    [InlineData(63)]
    public void Ids_of_two_to_sixty_three_characters_are_sent(int length)
    {
        var id = new string('E', length);
        Analytics.Send(id, "");
        Assert.Equal(id, Assert.Single(Transport.Events).EventName);
        Assert.Empty(LogLines(LogLevel.Error));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(64)]
    public void Ids_too_short_or_too_long_are_refused_and_logged(int length)
    {
        var id = new string('E', length);
        Analytics.Send(id, "");
        Assert.Empty(Transport.Events);
        // The refused id is repeated in full in the log, even at 64 characters.
        Assert.Equal(["Illegal event id:" + id], LogLines(LogLevel.Error));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_unset_id_is_dropped_without_a_word(string? id)
    {
        // An empty id is also shorter than two characters, yet no error is logged, so unset ids
        // must be dropped before the length rule applies.
        Analytics.Send(id, "x");
        Assert.Empty(Transport.Events);
        Assert.Empty(LogLines(LogLevel.Error));
    }

    [Fact]
    public void Before_the_backend_manager_has_started_nothing_is_sent_or_logged()
    {
        Analytics.EnableAnalytics(false);
        // A one-character id would normally log an error. Silence here shows that the enabled
        // check comes before the length check; the valid id after it shows that nothing is sent
        // either.
        Analytics.Send("x", "");
        Analytics.Send("RunStart", "{}");
        Assert.Empty(Transport.Events);
        Assert.Empty(LogLines(LogLevel.Error));
    }

    [Fact]
    public void A_payload_record_travels_as_JSON_text_inside_data()
    {
        var fling = new FlingData { fling_count = 1, section_id = "test", strength = 1f };
        Analytics.Send("FlingData", RecordJson.Write(fling));

        var sent = Assert.Single(Transport.Events);
        Assert.Equal("FlingData", sent.EventName);
        Assert.Equal(["data"], sent.Body.Select(kv => kv.Key));
        // GetValue<string> succeeds only on a JSON string, so this also proves the record was not
        // embedded as an object.
        Assert.Equal(RecordJson.Write(fling), sent.Body["data"]!.GetValue<string>());
    }

    [Fact]
    public void An_integer_payload_is_a_number_and_the_empty_payload_an_empty_text()
    {
        Analytics.Send("RewardedAdClick", 1234);
        Analytics.Send("RewardedAdShown", "");

        // The number stays unquoted, while the empty payload keeps its key with "" as the value
        // instead of leaving it out.
        Assert.Equal("{\"data\":1234}", Transport.Events[0].Body.ToJsonString());
        Assert.Equal("{\"data\":\"\"}", Transport.Events[1].Body.ToJsonString());
    }

    [Fact]
    public void Events_go_straight_out_beside_the_queue()
    {
        // Puts a call in the server's queue first. As no frame runs, it stays there, and the two
        // events sent later still leave ahead of it.
        Server.GetCatalogItems("v", null);
        Analytics.Send("RunStart", "{}");
        Analytics.Send("FlingData", "{}");

        Assert.Equal(2, Transport.Events.Count);
        Assert.Empty(Transport.Sent); // the queued call has not left yet
    }

    [Fact]
    public void The_end_and_tutorial_payloads_are_written_as_records()
    {
        // The whole text is compared, so renaming or reordering a field of the record breaks this
        // test. The distance 12.5 has an exact float value and prints without rounding digits.
        Assert.Equal(
            "{\"run_id\":3,\"cause\":\"KillVolume\",\"retry_count\":1,\"distance\":12.5,\"highest_combo\":4,\"bonus\":2,\"ink_gained\":40}",
            RecordJson.Write(new Run_End_Data { run_id = 3, cause = "KillVolume", retry_count = 1, distance = 12.5f, highest_combo = 4, bonus = 2, ink_gained = 40 }));
        Assert.Equal("{\"ID\":\"TUT101\"}", RecordJson.Write(new FTUEData { ID = "TUT101" }));
    }
}
