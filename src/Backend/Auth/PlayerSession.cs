using Backend.Errors;

namespace Backend.Auth;

/// <summary>The authenticated player of a request; every route but login acts on this player only.</summary>
internal sealed record PlayerSession(string PlayerId, string TicketHash)
{
    public static PlayerSession Of(HttpContext context) =>
        context.Features.Get<PlayerSession>()
        ?? throw new BackendException(ErrorCode.SessionTicketMissing, "This request needs a session ticket.");
}
