using Engine;

/// <summary>
/// A behaviour of the run's level (an element, a trigger, a backdrop tile). It reaches the rest of the run
/// through the run's context: the one the scene gave it, or else the live director's, the entry point of the
/// run for the copies the run makes as it goes (spawned pickups, placed switches) and for parts built apart
/// from a scene.
/// </summary>
public abstract class RunBehaviour : Behaviour
{
    /// <summary>The run this part belongs to; found from the live director when the scene did not set it.</summary>
    public RunContext? run;

    protected RunContext? Run => run ??= GameMaster.Instance?.Run;
}
