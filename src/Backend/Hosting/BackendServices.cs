using Backend.Auth;
using Backend.Limits;
using Backend.Storage;

namespace Backend.Hosting;

/// <summary>What every route needs: the store, the settings in force and the shared limiters.</summary>
internal sealed class BackendServices : IDisposable
{
    public BackendServices(IBackendStore store, BackendOptions options)
    {
        Store = store;
        TitleId = options.TitleId;
        Limits = options.Limits;
        Time = options.TimeProvider;
        RequestLimiter = new SlidingWindowLimiter(Limits.MaxRequestsPerSecond, TimeSpan.FromSeconds(1));
        UpdateLimiter = new SlidingWindowLimiter(Limits.MaxUpdatesPerWindow, Limits.UpdateWindow);
        AccountCreationLimiter = new SlidingWindowLimiter(Limits.MaxAccountsPerAddress, Limits.AccountCreationWindow);
        InvalidTicketLimiter = new SlidingWindowLimiter(Limits.MaxInvalidTicketsPerAddress, Limits.InvalidTicketWindow);
        RecentTickets = new RecentTickets(TimeSpan.FromMinutes(30));
    }

    public IBackendStore Store { get; }
    public string TitleId { get; }
    public BackendLimits Limits { get; }
    public TimeProvider Time { get; }

    /// <summary>Requests per player, and logins per device.</summary>
    public SlidingWindowLimiter RequestLimiter { get; }

    /// <summary>User-data updates per player.</summary>
    public SlidingWindowLimiter UpdateLimiter { get; }

    /// <summary>New accounts per client address.</summary>
    public SlidingWindowLimiter AccountCreationLimiter { get; }

    /// <summary>Refused tickets per client address; once used up, the address's tickets are not even looked up.</summary>
    public SlidingWindowLimiter InvalidTicketLimiter { get; }

    /// <summary>Tickets found valid lately, let through even from an address that is cut off.</summary>
    public RecentTickets RecentTickets { get; }

    /// <summary>The time in the store's precision, so what a request answers equals what it stored.</summary>
    public DateTimeOffset Now => DateTimeOffset.FromUnixTimeMilliseconds(Time.GetUtcNow().ToUnixTimeMilliseconds());

    public void Dispose()
    {
        RequestLimiter.Dispose();
        UpdateLimiter.Dispose();
        AccountCreationLimiter.Dispose();
        InvalidTicketLimiter.Dispose();
    }
}
