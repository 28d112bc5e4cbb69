namespace Backend.Auth;

/// <summary>Marks an endpoint of the client API: the title id is checked and, unless <see cref="NoSessionRequired"/>, the ticket.</summary>
internal sealed class ClientApiEndpoint
{
    public static readonly ClientApiEndpoint Instance = new();
}

/// <summary>Marks the one client endpoint that runs without a session: login.</summary>
internal sealed class NoSessionRequired
{
    public static readonly NoSessionRequired Instance = new();
}
