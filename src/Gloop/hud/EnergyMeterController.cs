/*
 * Copies the run meter's Current each frame, colours three blips to match, and plays a particle
 * burst when a blip fills or empties. The fireParticle flags carry the last state between frames,
 * so a steady level repaints the blips without replaying bursts. Without a live meter,
 * currentEnergy keeps its last value and is still drawn.
 */
using Engine;
using Engine.UI;

/// <summary>The blip meter: energy as three blips for the values 0 to 3.</summary>
public sealed class EnergyMeterController : RunBehaviour
{
    static readonly Color Empty = Color.FromBytes(255, 255, 255, 255);
    static readonly Color Full = Color.FromBytes(43, 4, 91, 255);

    public Image? blipOne;
    public Image? blipTwo;
    public Image? blipThree;
    public float currentEnergy;
    public ParticleSystem? blip1Use;
    public ParticleSystem? blip1Fill;
    public ParticleSystem? blip2Use;
    public ParticleSystem? blip2Fill;
    public ParticleSystem? blip3Use;
    public ParticleSystem? blip3Fill;
    /// <summary>
    /// True from a blip's fill burst until its use burst.
    /// </summary>
    public bool fireParticle1;
    public bool fireParticle2;
    public bool fireParticle3;

    protected override void Update()
    {
        if (Run?.Meter is { } meter && meter.IsLive()) currentEnergy = meter.Current;
        // Cases above zero match exact values: 1.5 fits none and leaves colours and flags as they
        // were.
        switch (currentEnergy)
        {
            case <= 0f:
                Paint(false, false, false);
                if (fireParticle1) { blip1Use?.Play(); fireParticle1 = false; }
                break;
            case 1f:
                Paint(true, false, false);
                if (!fireParticle1) { blip1Fill?.Play(); fireParticle1 = true; }
                if (fireParticle2) { blip2Use?.Play(); fireParticle2 = false; }
                break;
            case 2f:
                Paint(true, true, false);
                // Going from 1 to 2 finds the flag false, plays the fill burst once and sets it;
                // dropping back to 1 plays blip2Use and clears it.
                if (!fireParticle2) { blip2Fill?.Play(); fireParticle2 = true; }
                if (fireParticle3) { blip3Use?.Play(); fireParticle3 = false; }
                break;
            case 3f:
                Paint(true, true, true);
                if (!fireParticle3) { blip3Fill?.Play(); fireParticle3 = true; }
                break;
        }
    }

    void Paint(bool one, bool two, bool three)
    {
        if (blipOne is not null) blipOne.Color = one ? Full : Empty;
        if (blipTwo is not null) blipTwo.Color = two ? Full : Empty;
        if (blipThree is not null) blipThree.Color = three ? Full : Empty;
    }
}
