using System.Numerics;
using Engine;

/// <summary>
/// Shows an impulsion field's countdown: its ring shrinks from full size and turns from the field's colour to
/// red as time runs out, and the whole seconds left show while the Gloop is inside.
/// </summary>
public sealed class ImpulsionFieldCountdown : Behaviour
{
    static readonly string[] Seconds = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    public InpulsionFieldCenterController? field;
    public SpriteRenderer? ring;
    public TextMesh? label;
    public Color calmColor = Color.White;
    public Color dangerColor = Color.Red;

    protected override void Awake() => field ??= GetComponentInParent<InpulsionFieldCenterController>();

    protected override void Update()
    {
        if (field is null) return;
        var left = field.deathCountdownTimer > 0f ? Math.Clamp(field.currentDeathCountdown / field.deathCountdownTimer, 0f, 1f) : 0f;
        if (ring is not null)
        {
            var s = 0.2f + 0.8f * left;
            ring.Transform.LocalScale = new Vector3(s, s, 1f);
            var c = Color.Lerp(dangerColor, calmColor, left);
            ring.Color = c.WithAlpha(field.countdownActivated ? 1f : 0.55f);
        }
        if (label is null) return;
        label.Enabled = field.countdownActivated && field.deathCheck;
        var text = Seconds[Math.Clamp((int)MathF.Ceiling(Math.Max(field.currentDeathCountdown, 0f)), 0, 9)];
        if (!ReferenceEquals(label.Content, text)) label.Content = text;
    }
}
