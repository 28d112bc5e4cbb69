using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>The milestone banner; the run director copies it, fills <see cref="MeterTxt"/> and removes the copy.</summary>
public sealed class MeterReached : Behaviour
{
    public LegacyAnimation? Anim;
    public Animator? animator;
    public Text? MeterTxt;
}
