namespace Tally;

/// <summary>Starts the social SDK at launch; the boot switches its analytics on once the player consents.</summary>
public sealed class FacebookManager : SingletonBehaviour<FacebookManager>
{
    public FacebookPlugin? plugin;

    protected override void Start()
    {
        plugin = new FacebookPlugin();
        plugin.Init(null);
    }
}
