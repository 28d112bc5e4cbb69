using Engine;
using Tally;

/// <summary>
/// The run's telemetry: listens to a run's events and sends "RunStart", "FlingData", "Run_End" and
/// "RewardedAdClick" as they happen. Subscribed by the scene before anything else, so a report leaves at
/// the moment the run raises its fact, ahead of any other listener.
/// </summary>
public sealed class RunTelemetry
{
    readonly RunContext run;

    RunTelemetry(RunContext run) => this.run = run;

    /// <summary>Looked up at each report, as the manager may start after the run's scene is built.</summary>
    static AnalyticsManager? Analytics => AnalyticsManager.Instance;

    public static void Attach(RunContext run)
    {
        var telemetry = new RunTelemetry(run);
        run.Events.Started += telemetry.OnStarted;
        run.Events.Flung += telemetry.OnFlung;
        run.Events.LifeEnded += telemetry.OnLifeEnded;
        run.Events.ReviveVideoRequested += telemetry.OnReviveVideoRequested;
    }

    void OnStarted(GameStartData report)
    {
        if (Analytics is not { WillSend: true }) return;
        if (RecordJson.TryWrite(report, out var json, out var error)) Analytics?.Send("RunStart", json);
        else Log.Error("<GameMaster.SendGameStartTelemetry> " + error);
    }

    void OnFlung(FlingData report)
    {
        if (Analytics is not { WillSend: true } analytics) return;
        analytics.SendFling(report);
    }

    void OnLifeEnded(Run_End_Data report)
    {
        if (Analytics is not { WillSend: true }) return;
        if (RecordJson.TryWrite(report, out var json, out var error)) Analytics?.Send("Run_End", json);
        else Log.Error("<EndScreen.SendRunEnd> The run-end report was not sent: " + error);
    }

    /// <summary>Only where the operators switched the click event on.</summary>
    void OnReviveVideoRequested()
    {
        if (run.Account?.globalSettings is { SendRewardAdClickEvent: true } && run.Director is { } director)
            Analytics?.Send("RewardedAdClick", director.RunId);
    }
}
