using Engine;

/// <summary>Keeps its object on the character.</summary>
public sealed class FollowPlayer : Behaviour
{
    public GameObject? mySelf;

    /// <summary>The run whose character this follows; set by the scene.</summary>
    public RunContext? run;

    protected override void Awake() => mySelf = GameObject;

    protected override void Update()
    {
        var player = run?.Player;
        if (player is not null && mySelf is not null) mySelf.Transform.Position = player.Transform.Position;
    }
}
