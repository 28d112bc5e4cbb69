using Engine;

/// <summary>Marks a spawned particle effect; it does nothing itself (see <see cref="PutAwayWhenParticlesEnd"/>).</summary>
public sealed class PEDestoryTimed : Behaviour
{
}
