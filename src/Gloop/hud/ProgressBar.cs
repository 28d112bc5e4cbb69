/*
 * Each frame moves Current by a share of its remaining gap to Target and shows Current / Max as
 * the image's fill, once Init has supplied Max and Speed.
 */
using Engine;
using Engine.UI;

/// <summary>A generic bar that eases exponentially toward its target.</summary>
public sealed class ProgressBar : Behaviour
{
    public Image? progressBar;
    public float Max;
    public float Speed;
    public float Target;
    public float Current;

    public void Init(float Max, float Speed, float initValue)
    {
        Target = Current = initValue;
        this.Max = Max;
        this.Speed = Speed;
        if (progressBar is not null) progressBar.FillAmount = Max <= 0 ? 0 : Math.Clamp(initValue / Max, 0f, 1f);
    }

    public void SetTarget(float target) => Target = target;

    protected override void Update()
    {
        if (Current == Target) return;
        // With Max 100, Speed 5 and 0.02 s frames, a Target of 100 takes Current from 0 to 10,
        // then 19, then 27.1.
        Current = Math.Clamp(Current + (Target - Current) * Speed * Time.DeltaTime, 0f, Max);
        if (progressBar is not null && Max > 0) progressBar.FillAmount = Current / Max;
    }
}
