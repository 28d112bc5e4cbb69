using Engine;

/// <summary>Keeps its object on the character.</summary>
public sealed class FollowPlayer : Behaviour
{
    public GameObject? mySelf;

    protected override void Awake() => mySelf = GameObject;

    protected override void Update()
    {
        var player = PlayerController.Instance;
        if (player.IsLive() && mySelf is not null) mySelf.Transform.Position = player.Transform.Position;
    }
}
