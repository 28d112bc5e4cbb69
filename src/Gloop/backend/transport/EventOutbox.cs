using BackendClient.Models;

namespace Tally;

/// <summary>
/// Player events on their way to the client library, handed over by the main thread and sent, in the order
/// they were handed over, by the transport's <see cref="RequestOutbox"/>. Building a request and starting its
/// HTTP exchange took about a kilobyte of garbage and a slice of the frame at every fling; the main thread now
/// only copies a fling report into a kept one, or hands over an event's id and value (or a request it built).
/// The events wait in a kept ring, and the outbox is handed one kept delegate per event, so a post makes nothing.
/// </summary>
internal sealed class EventOutbox
{
    public const int Capacity = 64;

    struct Item
    {
        public WritePlayerEventRequest? Request;
        public FlingData? Fling;
        public string? EventId;
        public object? EventParam;
    }

    readonly object gate = new();
    readonly Item[] ring = new Item[Capacity];
    readonly Stack<FlingData> spareReports = new(Capacity);
    readonly Action<WritePlayerEventRequest> send;
    readonly Func<FlingData, WritePlayerEventRequest?> flingRequest;
    readonly Func<string, object?, WritePlayerEventRequest> eventRequest;
    readonly Action dropped;
    readonly RequestOutbox starts;
    readonly Action startNext;
    int head;
    int count;

    /// <param name="starts">Runs the sends, in order, off the main thread; it logs a send that throws.</param>
    /// <param name="send">Off the main thread: sends one request.</param>
    /// <param name="flingRequest">Off the main thread: the request of a fling report, or null when it cannot be written.</param>
    /// <param name="eventRequest">Off the main thread: the request of an event from its id and its value.</param>
    /// <param name="dropped">Off the main thread: an event handed over will not be sent (no request, or a fault building it).</param>
    public EventOutbox(RequestOutbox starts, Action<WritePlayerEventRequest> send, Func<FlingData, WritePlayerEventRequest?> flingRequest,
        Func<string, object?, WritePlayerEventRequest> eventRequest, Action dropped)
    {
        this.starts = starts;
        this.send = send;
        this.flingRequest = flingRequest;
        this.eventRequest = eventRequest;
        this.dropped = dropped;
        startNext = StartNext;
        for (var i = 0; i < Capacity; i++) spareReports.Push(new FlingData());
    }

    /// <summary>Events handed over and not yet sent.</summary>
    public int Pending
    {
        get { lock (gate) return count; }
    }

    /// <summary>False when the outbox is full: the caller sends the event itself.</summary>
    public bool TryPost(WritePlayerEventRequest request) => TryPost(new Item { Request = request });

    /// <summary>An event whose request the worker builds from <paramref name="param"/>, which nobody changes. False when full.</summary>
    public bool TryPostEvent(string id, object? param) => TryPost(new Item { EventId = id, EventParam = param });

    /// <summary>A copy of the report is taken now, so the caller may fill it again at once. False when full.</summary>
    public bool TryPostFling(FlingData report)
    {
        FlingData copy;
        lock (gate)
        {
            if (count == Capacity || spareReports.Count == 0) return false;
            copy = spareReports.Pop();
        }
        report.CopyTo(copy);
        if (TryPost(new Item { Fling = copy })) return true;
        lock (gate) spareReports.Push(copy);
        return false;
    }

    bool TryPost(Item item)
    {
        lock (gate)
        {
            if (count == Capacity) return false;
            ring[(head + count) % Capacity] = item;
            count++;
        }
        starts.Post(startNext);
        return true;
    }

    // One run per event posted, in the order posted: each takes the oldest event waiting.
    void StartNext()
    {
        Item item;
        lock (gate)
        {
            if (count == 0) return;
            item = ring[head];
            ring[head] = default;
            head = (head + 1) % Capacity;
            count--;
        }
        try
        {
            var request = item.Request;
            if (item.EventId is { } id) request = eventRequest(id, item.EventParam);
            if (item.Fling is { } fling)
            {
                request = flingRequest(fling);
                lock (gate) spareReports.Push(fling);
            }
            if (request is not null) send(request);
            else dropped();
        }
        catch
        {
            // The event is lost, as a failed send is; the outbox logs why.
            dropped();
            throw;
        }
    }
}
