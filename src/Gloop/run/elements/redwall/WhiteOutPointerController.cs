/*
 * Follows the live player from a fixed distance below and copies the wall's chase flag to the four
 * renderers every frame. The wall is looked up once, on waking, so it must already be in the scene
 * by then.
 */
using System.Numerics;
using Engine;

/// <summary>The warning below the Gloop that the red wall is chasing: shown exactly while it chases.</summary>
public sealed class WhiteOutPointerController : RunBehaviour
{
    public SpriteRenderer? outerCircleRenderer;
    public SpriteRenderer? innerCircleRenderer;
    public SpriteRenderer? arrowRenderer;
    public SpriteRenderer? exclaimationRenderer;
    public KillVolumeController? whiteOut;
    public int positionFromPlayerOffset = 4;

    protected override void Awake() => whiteOut = GameObject.FindWithTag("KillVolume")?.GetComponent<KillVolumeController>();

    protected override void Update()
    {
        var player = Run?.Player;
        if (player.IsLive())
        {
            var p = player.Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y - positionFromPlayerOffset, p.Z);
        }
        // Without a live wall the warning stays hidden. Only the renderers are switched, so this
        // update keeps running and can show them again.
        var show = whiteOut.IsLive() && whiteOut.chasePlayer;
        SetShown(outerCircleRenderer, show);
        SetShown(innerCircleRenderer, show);
        SetShown(arrowRenderer, show);
        SetShown(exclaimationRenderer, show);
    }

    static void SetShown(SpriteRenderer? renderer, bool shown)
    {
        if (renderer is not null) renderer.Enabled = shown;
    }
}
