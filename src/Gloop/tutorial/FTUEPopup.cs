using System.Collections;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.UI;
using Tally;

/// <summary>
/// The tutorial pop-ups: steps queued by gameplay (<see cref="AddToFTUEQueue"/>) wait until the player
/// next sticks to a jump point, then show one at a time over a paused run (<see cref="ShowFTUE"/>) with a
/// title, a description and a looping demonstration; the continue button appears after
/// <see cref="DelayToShowBtn"/> seconds of real time and closing marks the step done for good.
/// </summary>
public sealed class FTUEPopup : Behaviour
{
    public Text? Title;
    public Animator? UIAnim;
    public Text? Description;
    public List<FTUEInfo> FTUEs = new();
    public VideoPlayer? videoPlayer;
    public GameObject? ContinueBtn;
    public float DelayToShowBtn = 2.8f;
    public string CurrentFTUEID = "";
    public SpawnedDetectionModule module = new();
    public List<FTUEInfo> FTUEQueue = new();
    /// <summary>The pop-up's panel: active while it shows or fades out.</summary>
    public GameObject? Root;

    Routine? buttonRoutine;
    Routine? closeRoutine;
    const float HideSeconds = 0.3f; // the "hide" fade's length

    /// <summary>Whether a step is on screen (or fading out).</summary>
    public bool IsShowing => Root is { ActiveSelf: true };

    /// <summary>Whether the continue button can be pressed yet.</summary>
    public bool CanContinue => ContinueBtn is { ActiveSelf: true } && IsShowing;

    static FTUERecords? Records => AccountManager.Instance?.FTUEs;
    static int PlayerRounds => AccountManager.Instance?._Data.PlayerRounds ?? 0;

    protected override void Awake()
    {
        if (videoPlayer is not null)
        {
            videoPlayer.PlayOnAwake = true;
            videoPlayer.IsLooping = true;
        }
        var records = Records;
        foreach (var info in FTUEs)
        {
            var record = RecordOf(records, info.ID);
            if (records is not null && record is null)
            {
                record = new FTUERecord { ID = info.ID, Done = false };
                records.Records.Add(record);
                PlayerDataUpdateController.Instance?.SetFTUEForUpdate();
            }
            if (info.DetectionModule is not null && record is { Done: false } && PlayerRounds >= info.PreferToShowAtRound - 1)
            {
                var spawned = Instantiate(info.DetectionModule, Vector3.Zero, 0f);
                module = new SpawnedDetectionModule { ID = info.ID, Module = spawned };
            }
        }
        FTUEQueue.Clear();
    }

    /// <summary>Queues a step if it is still pending and may show in this run. Unknown ids are ignored.</summary>
    public void AddToFTUEQueue(string ID)
    {
        var record = RecordOf(Records, ID);
        var info = InfoOf(ID);
        if (record is null || info is null || record.Done) return;
        if (PlayerRounds < info.PreferToShowAtRound - 1) return;
        FTUEQueue.Add(info);
    }

    /// <summary>Shows the first queued step over the paused run.</summary>
    public void ShowFTUE()
    {
        if (FTUEQueue.Count == 0) return;
        ContinueBtn?.SetActive(false);
        var info = FTUEQueue[0];
        FTUEQueue.RemoveAt(0);
        CurrentFTUEID = info.ID;
        if (Title is not null) Title.Content = info.Title;
        if (Description is not null) Description.Content = info.Description;
        if (videoPlayer is not null)
        {
            videoPlayer.Clip = info.clip;
            videoPlayer.Play();
        }
        Log.Info($"[FTUEPopup.ShowFTUE] Showing the tutorial step {info.ID}.");
        Send("FTUE_Start", info.ID);
        GameMaster.Instance?.PauseGame();
        if (closeRoutine is not null) StopCoroutine(closeRoutine);
        closeRoutine = null;
        Root?.SetActive(true);
        UIAnim?.SetTrigger("show");
        if (buttonRoutine is not null) StopCoroutine(buttonRoutine);
        buttonRoutine = StartCoroutine(ShowButtonLater());
    }

    IEnumerator ShowButtonLater()
    {
        yield return new WaitForSecondsRealtime(DelayToShowBtn);
        ContinueBtn?.SetActive(true);
        buttonRoutine = null;
    }

    /// <summary>Closes the pop-up (the continue button): the step is done, the run resumes after its countdown.</summary>
    public void Hide()
    {
        Log.Info($"[FTUEPopup.Hide] Closing the tutorial step '{CurrentFTUEID}'.");
        if (!string.IsNullOrEmpty(CurrentFTUEID))
        {
            var record = RecordOf(Records, CurrentFTUEID);
            if (record is not null)
            {
                record.Done = true;
                PlayerDataUpdateController.Instance?.SetFTUEForUpdate();
            }
            Send("FTUE_End", CurrentFTUEID);
        }
        if (module.Module is not null && module.ID == CurrentFTUEID)
        {
            Destroy(module.Module);
            module = new SpawnedDetectionModule();
        }
        videoPlayer?.Stop();
        UIAnim?.SetTrigger("hide");
        if (Root is not null && Root.ActiveSelf) closeRoutine = StartCoroutine(CloseAfterFade());
        GameMaster.Instance?.ResumeGame(false);
    }

    IEnumerator CloseAfterFade()
    {
        yield return new WaitForSecondsRealtime(HideSeconds);
        Root?.SetActive(false);
        closeRoutine = null;
    }

    // Plain loops: these run on every sticky landing, where a lambda's closure would allocate.
    static FTUERecord? RecordOf(FTUERecords? records, string id)
    {
        if (records is null) return null;
        foreach (var r in records.Records) if (r.ID == id) return r;
        return null;
    }

    FTUEInfo? InfoOf(string id)
    {
        foreach (var f in FTUEs) if (f.ID == id) return f;
        return null;
    }

    static void Send(string eventName, string id)
    {
        if (RecordJson.TryWrite(new FTUEData { ID = id }, out var json, out var error)) AnalyticsManager.Instance?.Send(eventName, json);
        else Log.Error($"<FTUEPopup.{eventName}> {error}");
    }
}
