/*
 * Follows the pointer while the run has a living player, showing the sprite from press to release
 * and, for a unicorn or flaming skin, playing the particle emitter over the same span. Awake fills
 * in unset references and hides the sprite, so it stays hidden until the first press.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The marker under the finger while aiming.</summary>
public sealed class SlingShotPointCircle : Behaviour
{
    public SpriteRenderer? Circle;
    public ParticleSystem? underFingerEmitter;

    /// <summary>The run whose character this follows; set by the scene.</summary>
    public RunContext? run;

    protected override void Awake()
    {
        Circle ??= GetComponent<SpriteRenderer>();
        underFingerEmitter ??= GetComponentInChildren<ParticleSystem>(true);
        if (Circle is not null) Circle.Enabled = false;
    }

    static bool IsSpecialSkin(PlayerController p) => p.isUnicornSkin || p.isFlamingSkin;

    protected override void Update()
    {
        var player = run?.Player;
        if (player is null || player.playerDead)
        {
            if (Circle is not null) Circle.Enabled = false;
            return;
        }
        if (Input.GetPointerDown())
        {
            if (Circle is not null) Circle.Enabled = true;
            if (IsSpecialSkin(player)) underFingerEmitter?.Play(false);
        }
        if (Input.GetPointer())
        {
            var overUi = EventSystem.Current?.IsPointerOverUIObject() ?? false;
            var camera = Camera.Main;
            // Over UI, or without a main camera, the marker keeps its last position but is not
            // hidden.
            if (!overUi && camera is not null)
            {
                var p = Input.PointerPosition;
                var world = camera.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0));
                // X and Y match the finger, while Z sits 20 units past the converted point.
                Transform.Position = new Vector3(world.X, world.Y, world.Z + 20f);
            }
        }
        else if (Input.GetPointerUp())
        {
            if (Circle is not null) Circle.Enabled = false;
            if (IsSpecialSkin(player)) underFingerEmitter?.Stop(false);
        }
    }
}
