/*
 * Plays the main level just far enough to fling twice, then compares the events held by Transport
 * with the run they came from. RunStart has to appear once and FlingData twice, so a fling that
 * fails for lack of energy still counts as one to report. Both kinds carry the run's id, read from
 * GameMaster before the first fling.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Gloop.Tests.Backend;

namespace Gloop.Tests.Analytics;

public class RunTelemetryTests : GameTest
{
    [Fact]
    public void A_run_reports_its_start_and_every_fling_with_the_payload_inside_data()
    {
        Prefs.DeleteAll();
        GameScenes.RegisterAll(Host.Runtime.Scenes, GameScenes.ContentDirectory);
        GameHarness.MarkTutorialSeen();
        Host.Runtime.Scenes.LoadImmediate(GameScenes.MainLevel);
        Host.StepFrames(5);
        var runId = GameMaster.Instance!.RunId;
        var player = PlayerController.Instance!;
        var p = player.Transform.Position2D;
        player.ThrustPlayer(p, p + new Vector2(0, -2));
        // The same drag is repeated with the energy at zero, so the fall in strength from 1 to 0.5
        // further down comes with the energy and not with the aim.
        player.CurrentEnergy = 0;
        player.ThrustPlayer(p, p + new Vector2(0, -2)); // an attempt without energy is reported too

        var start = Assert.Single(Transport.Events, e => e.EventName == "RunStart");
        var flings = Transport.Events.Where(e => e.EventName == "FlingData").ToList();
        Assert.Equal(2, flings.Count);
        // The payload is a JSON string inside the body, so it is parsed a second time; a nested
        // object under "data" would make GetValue<string> throw.
        using var startData = JsonDocument.Parse(start.Body!["data"]!.GetValue<string>());
        Assert.Equal(runId, startData.RootElement.GetProperty("run_id").GetInt32());
        Assert.Equal("GameMenu", startData.RootElement.GetProperty("source").GetString());
        using var first = JsonDocument.Parse(flings[0].Body!["data"]!.GetValue<string>());
        using var second = JsonDocument.Parse(flings[1].Body!["data"]!.GetValue<string>());
        // fling_count starts from zero: the first report says 0, the second 1.
        Assert.Equal(0, first.RootElement.GetProperty("fling_count").GetInt32());
        Assert.Equal(1f, first.RootElement.GetProperty("strength").GetSingle());
        Assert.Equal(1, second.RootElement.GetProperty("fling_count").GetInt32());
        Assert.Equal(0.5f, second.RootElement.GetProperty("strength").GetSingle());
        Assert.Equal(runId, second.RootElement.GetProperty("run_id").GetInt32());
    }
}
