using System.Collections;
using Engine;

/// <summary>
/// Where game code asks for the player record or the tutorial record to be saved. A record is marked as
/// soon as no upload is in flight, and every <see cref="UpdateCheckInterval"/> seconds of real time the
/// account manager uploads what is marked, so changes made in quick succession travel in one upload.
/// One per scene in which records change; callers use <see cref="Instance"/>.
/// </summary>
public sealed class PlayerDataUpdateController : Behaviour
{
    static readonly RuntimeLocal<PlayerDataUpdateController> instance = new();
    public static PlayerDataUpdateController? Instance { get => instance.Value; private set => instance.Value = value; }

    public float UpdateCheckInterval = 5f;

    bool StopRoutine;

    // Marking routines still waiting for an upload in flight to answer.
    int pendingData;
    int pendingFTUE;

    protected override void Awake()
    {
        if (Instance.IsLive() && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (Instance != this) return; // a second copy, destroyed at the end of this frame
        StartCoroutine(UpdateRoutine());
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        // A scene change must not swallow a change waiting to be marked; a mark made now is safe,
        // because the account manager keeps marks made while an upload is in flight.
        ApplyPendingMarks(AccountManager.HasInstance ? AccountManager.Instance : null);
    }

    public void SetDataForUpdate() => StartCoroutine(SetToUpdateDataRoutine());

    public void SetFTUEForUpdate() => StartCoroutine(SetToUpdateFTUERoutine());

    public void StopUpdateRoutine() => StopRoutine = true;

    public IEnumerator SetToUpdateDataRoutine()
    {
        pendingData++;
        while (AccountManager.Instance is { IsDataUpdating: true }) yield return null;
        pendingData--;
        AccountManager.Instance?.SetDataForUpdate();
    }

    public IEnumerator SetToUpdateFTUERoutine()
    {
        pendingFTUE++;
        while (AccountManager.Instance is { IsDataUpdating: true }) yield return null;
        pendingFTUE--;
        AccountManager.Instance?.SetFTUEsForUpdate();
    }

    public IEnumerator UpdateRoutine()
    {
        // One wait object for the whole loop (the interval is read at each wait), not one every check.
        WaitForSecondsRealtime? wait = null;
        while (!StopRoutine)
        {
            if (wait is null || wait.Seconds != UpdateCheckInterval) wait = new WaitForSecondsRealtime(UpdateCheckInterval);
            yield return wait;
            AccountManager.Instance?.CheckToUpdatePlayerData();
        }
    }

    /// <summary>Makes the marks that waiting routines would make; used when no more frames will run them.</summary>
    internal void ApplyPendingMarks(AccountManager? account)
    {
        if (account is null) return;
        if (pendingData > 0) account.SetDataForUpdate();
        if (pendingFTUE > 0) account.SetFTUEsForUpdate();
    }
}
