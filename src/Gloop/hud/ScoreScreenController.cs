using Engine;

/// <summary>The older score screen; the run director only hides it on a revive.</summary>
public sealed class ScoreScreenController : Behaviour
{
}
