using Engine;

namespace Engine.Tests.Animation;

/// <summary>Something with an opacity, standing in for a sprite or a canvas group.</summary>
public sealed class Fader : Behaviour, IHasAlpha
{
    public float Alpha { get; set; } = 1f;
}
