using System.Text.Json;
using Backend.Storage.Sqlite;
using Engine;

namespace Gloop.Tests.Backend;

/// <summary>
/// Fling reports leave through the client's events worker, written from a copy taken at the fling. What the
/// service stores must be what writing the report on the main thread stored, character for character.
/// </summary>
public sealed class FlingEventTests : LiveGameTest
{
    static readonly FlingData[] reports =
    [
        new() { fling_count = 0, section_id = "test", strength = 1f, run_id = 5, skin_id = "" },
        new()
        {
            energy_balance = 37, strength = 0.5f, aim_ts_x = -1.25f, aim_ts_y = 3.5e-7f, fling_ts_x = 120.125f, fling_ts_y = -0f,
            angle_x = 12.75f, angle_y = -3.1415927f, fling_count = 41, section_count = 9, section_id = "test", current_difficulty = 2,
            current_position_x = 1.5f, current_position_y = 4567.25f, skin_id = "Unicorn \"ü\" <b>", white_wall_distance = 9.999f,
            flings_since_collect_count = 3, combo_count = 12, max_combo = 30, run_id = 7, retry_count = 1, points = 123456, distance = 9876.5f,
        },
        new() { fling_count = 2, section_id = null, skin_id = null, strength = float.Epsilon, distance = float.MaxValue, points = int.MinValue },
    ];

    [Fact]
    public async Task A_fling_sent_through_the_worker_is_stored_as_the_report_written_at_once_would_be()
    {
        string playerId;
        using (var game = new Game(BackendMode.Embedded(dataDir)))
        {
            Assert.True(game.LogIn());
            playerId = game.Server.PlayerId;
            var analytics = AnalyticsManager.Instance!;
            foreach (var report in reports)
            {
                // The old way, written on this thread, under another event name to tell the two apart.
                analytics.Send("FlingDataAtOnce", RecordJson.Write(report));
                var reused = new FlingData();
                report.CopyTo(reused);
                analytics.SendFling(reused);
                // The character fills its report again at the next fling: the event must not see that.
                reused.fling_count = -1;
                reused.skin_id = "changed";
            }
            Assert.True(game.Quit());
        }

        await using var store = SqliteBackendStore.Open(Path.Combine(dataDir, BackendSession.DatabaseFileName), createIfMissing: false);
        var events = new List<(string Name, string Body)>();
        await foreach (var e in store.ReadPlayerEventsAsync(playerId, null)) events.Add((e.EventName, e.BodyJson));
        var atOnce = events.Where(e => e.Name == "FlingDataAtOnce").Select(e => e.Body).ToList();
        var viaWorker = events.Where(e => e.Name == "FlingData").Select(e => e.Body).ToList();
        Assert.Equal(reports.Length, viaWorker.Count);
        // Events go out side by side, so compare them as sets; each report's body is unique.
        Assert.Equal(atOnce.Order(StringComparer.Ordinal), viaWorker.Order(StringComparer.Ordinal));
        Assert.DoesNotContain(viaWorker, b => b.Contains("changed", StringComparison.Ordinal));
        using var second = JsonDocument.Parse(viaWorker.Single(b => b.Contains("123456", StringComparison.Ordinal)));
        Assert.Equal(RecordJson.Write(reports[1]), second.RootElement.GetProperty("data").GetString());
    }

    [Fact]
    public void A_copy_of_a_report_writes_the_same_json_for_every_field()
    {
        var original = new FlingData();
        var n = 1;
        foreach (var field in typeof(FlingData).GetFields())
        {
            object value = field.FieldType == typeof(int) ? n : field.FieldType == typeof(float) ? n + 0.5f : "s" + n;
            field.SetValue(original, value);
            n++;
        }
        var copy = new FlingData();
        original.CopyTo(copy);
        Assert.Equal(RecordJson.Write(original), RecordJson.Write(copy));
    }
}
