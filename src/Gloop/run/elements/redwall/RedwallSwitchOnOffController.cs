using Engine;
using Engine.Physics;

/// <summary>
/// A switch that starts the red wall chasing, or stops it if it already chases: what it does depends on the
/// wall at the moment the Gloop touches it, not on the icon it shows. It works once.
///
/// Switches are pooled by the run director rather than copied for each placement and destroyed when used:
/// a used switch is switched off, and <see cref="Arm"/> readies it for its next placement as a fresh copy.
/// </summary>
public sealed class RedwallSwitchOnOffController : RunBehaviour
{
    public KillVolumeController? killController;
    public bool stateSwitch = true;
    public SpriteRenderer? WhiteoutOn;
    public SpriteRenderer? WhiteoutOff;

    protected override void Awake()
    {
        killController = GameObject.FindWithTag("KillVolume")?.GetComponent<KillVolumeController>();
        ShowIcons();
    }

    /// <summary>Readies a pooled switch where it stands, as if it had just been created.</summary>
    public void Arm()
    {
        stateSwitch = true;
        GameObject.SetActive(true);
        if (!killController.IsLive()) killController = GameObject.FindWithTag("KillVolume")?.GetComponent<KillVolumeController>();
        ShowIcons();
    }

    void ShowIcons()
    {
        var chasing = killController is not null && killController.chasePlayer;
        if (WhiteoutOn is not null) WhiteoutOn.Enabled = !chasing;
        if (WhiteoutOff is not null) WhiteoutOff.Enabled = chasing;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player") || killController is null || !stateSwitch) return;
        if (!killController.chasePlayer)
        {
            var master = Run?.Director;
            master?.WhiteOutCallOutAnim?.SetTrigger("show");
            killController.chasePlayer = true;
            master?.AddToFTUEQueue("TUT104");
            stateSwitch = false;
            Log.Info("Redwall On");
            AudioManagerController.Instance?.ChaseMusicStart();
        }
        else
        {
            killController.chasePlayer = false;
            stateSwitch = false;
            Log.Info("Redwall Off");
            AudioManagerController.Instance?.ChaseMusicEnd();
        }
        GameObject.SetActive(false);
    }
}
