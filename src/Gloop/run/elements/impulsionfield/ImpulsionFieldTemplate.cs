/*
 * Builds the impulsion field's template and registers it by name. The root carries the trigger and
 * the controller that runs the countdown; ImpulsionFieldCountdown reads that controller each frame
 * to drive the ring and the label, while the pool turns on its own.
 */
using System.Numerics;
using Engine;
using Engine.Physics;

/// <summary>
/// An impulsion field ("ImpulsionField"): a pool that holds the Gloop and ends the life if it stays too long.
/// Sections set <c>deathCountdownTimer</c> in seconds (<see cref="InpulsionFieldCenterController"/>); its size is
/// the element's scale.
/// </summary>
internal sealed class ImpulsionFieldTemplate : ILevelElement
{
    public const string Name = "ImpulsionField";
    public const float FieldRadius = 2f;

    public static GameObject Build()
    {
        var root = SceneKit.TriggerTemplate(Name, FieldRadius);
        var field = root.AddComponent<InpulsionFieldCenterController>();
        // Awake copies this into the running countdown, so a later change reaches it only when the
        // Gloop leaves.
        field.deathCountdownTimer = 2.5f;

        // Twice the trigger's radius, 4 by 4 units, so the drawn pool matches the area that
        // counts.
        var poolSize = new Vector2(FieldRadius * 2f, FieldRadius * 2f);
        var disc = SceneKit.Child(root, "Pool");
        SceneKit.Sprite(disc, ImpulsionFieldArt.FieldDisc, Palette.Field.WithAlpha(0.9f), SortingOrders.Field, poolSize);
        var turn = disc.AddComponent<SpinObject>();
        turn.spinSpeed = 12f;
        ImpulsionFieldEffects.Shimmer.ApplyTo(disc.AddComponent<ParticleSystem>());

        // A child of its own, because the countdown scales it from 1 down to 0.2 and the pool must
        // keep its size.
        var ring = SceneKit.Child(root, "Countdown");
        // Two above the pool, as the shimmer takes the order between.
        var ringRenderer = SceneKit.Sprite(ring, ImpulsionFieldArt.FieldRing, Palette.Field, SortingOrders.Field + 2, poolSize);
        var label = SceneKit.Child(root, "Seconds", new Vector3(0f, 0f, 0f));
        var text = label.AddComponent<TextMesh>();
        text.FontSize = 1.1f;
        text.Bold = true;
        text.Color = Palette.WarningPaper;
        text.OutlineColor = Palette.FieldDeep;
        text.OutlineWidth = 0.08f;
        text.SortingOrder = SortingOrders.Warning;
        var countdown = root.AddComponent<ImpulsionFieldCountdown>();
        countdown.field = field;
        countdown.ring = ringRenderer;
        countdown.label = text;
        countdown.calmColor = Palette.Field;
        countdown.dangerColor = Palette.RedInk;
        return root;
    }

    public void Register(TemplateRegistry registry) => registry.Add(Name, Build());
}
