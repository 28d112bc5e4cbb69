using Backend.Errors;
using Backend.Hosting;

namespace Backend.Auth;

/// <summary>
/// The one place where client requests are let in: the title id header must match, and every
/// endpoint but login needs a live session ticket of a player who is neither banned nor deleted.
/// Authenticated requests then count against the player's request rate.
/// </summary>
internal sealed class ClientGateMiddleware(RequestDelegate next, BackendServices services)
{
    public const string TitleIdHeader = "X-Title-Id";
    public const string SessionTicketHeader = "X-Session-Ticket";

    public async Task InvokeAsync(HttpContext context)
    {
        var endpoint = context.GetEndpoint();
        if (endpoint?.Metadata.GetMetadata<ClientApiEndpoint>() is null)
        {
            await next(context).ConfigureAwait(false);
            return;
        }

        CheckTitle(context);
        if (endpoint.Metadata.GetMetadata<NoSessionRequired>() is null)
        {
            var session = await AuthenticateAsync(context).ConfigureAwait(false);
            context.Features.Set(session);
        }

        await next(context).ConfigureAwait(false);
    }

    private void CheckTitle(HttpContext context)
    {
        var titleId = context.Request.Headers[TitleIdHeader].ToString();
        if (titleId.Length == 0)
        {
            throw new BackendException(ErrorCode.TitleIdInvalid, $"The {TitleIdHeader} header is missing.");
        }

        if (!string.Equals(titleId, services.TitleId, StringComparison.Ordinal))
        {
            throw new BackendException(ErrorCode.TitleIdInvalid, "This service does not serve that title.");
        }
    }

    private async Task<PlayerSession> AuthenticateAsync(HttpContext context)
    {
        var ticket = context.Request.Headers[SessionTicketHeader].ToString();
        if (ticket.Length == 0)
        {
            throw new BackendException(ErrorCode.SessionTicketMissing, $"This request needs the {SessionTicketHeader} header; log in first.");
        }

        // An address that keeps sending tickets we never issued is guessing; its tickets are no
        // longer looked up at all, so guessing costs the database nothing. Tickets found valid
        // lately still are: the address may be shared by players who are not guessing.
        var address = ClientAddress.Of(context);
        var hash = Secrets.IsTicketShaped(ticket) ? Secrets.HashTicket(ticket) : null;
        var knownPlayer = services.RecentTickets.PlayerOf(hash);
        if (knownPlayer is null && !services.InvalidTicketLimiter.HasPermit(address))
        {
            throw new BackendException(ErrorCode.InvalidTicketRateExceeded,
                $"More than {services.Limits.MaxInvalidTicketsPerAddress} invalid session tickets from this address; log in again later.");
        }

        // A player known from its ticket is held to its rate before the ticket is looked up again.
        if (knownPlayer is not null)
        {
            AcquireRequest(knownPlayer);
        }

        var found = hash is null ? null : await services.Store.FindSessionAsync(hash, context.RequestAborted).ConfigureAwait(false);
        if (found is null)
        {
            services.RecentTickets.Forget(hash ?? "");
            services.InvalidTicketLimiter.TryAcquire(address);
            throw new BackendException(ErrorCode.SessionTicketInvalid, "The session ticket is not valid.");
        }

        var now = services.Now;
        if (found.ExpiresAt <= now)
        {
            throw new BackendException(ErrorCode.SessionTicketExpired, "The session ticket has expired; log in again.");
        }

        if (found.DeletedAt is not null)
        {
            throw new BackendException(ErrorCode.AccountDeleted, "The account was deleted.");
        }

        if (found.BannedUntil > now)
        {
            throw new BackendException(ErrorCode.AccountBanned, $"The account is banned until {found.BannedUntil:O}.");
        }

        if (knownPlayer != found.PlayerId)
        {
            AcquireRequest(found.PlayerId);
        }

        services.RecentTickets.Remember(hash!, found.PlayerId);
        return new PlayerSession(found.PlayerId, hash!);
    }

    private void AcquireRequest(string playerId)
    {
        if (!services.RequestLimiter.TryAcquire("player:" + playerId))
        {
            throw new BackendException(ErrorCode.ClientRequestRateLimitExceeded,
                $"More than {services.Limits.MaxRequestsPerSecond} requests per second from this player.");
        }
    }
}
