/*
 * Answers the transport's requests when there is no backend. Each request that takes callbacks
 * goes to Fail, which ignores the request and its success callback and posts an error to the
 * shared MainThreadInbox, so the caller hears back when the inbox is drained. Configuration and
 * events are discarded without an answer.
 */
using BackendClient;
using BackendClient.Models;

namespace Tally;

/// <summary>No backend at all: every request fails as unavailable, events are dropped.</summary>
public sealed class OfflineTransport : IBackendTransport
{
    readonly MainThreadInbox inbox;

    public OfflineTransport(MainThreadInbox inbox)
    {
        this.inbox = inbox ?? throw new ArgumentNullException(nameof(inbox));
    }

    /// <summary>
    /// True from the start: there is no service to wait for, and a queued call should reach its
    /// failure instead of waiting.
    /// </summary>
    public bool IsReady => true;

    public void Configure(string titleId, TimeSpan requestTimeout) { }

    public void LoginWithDevice(LoginWithDeviceRequest request, Action<LoginResult> onSuccess, Action<BackendError?> onError) => Fail(onError);

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError?> onError) => Fail(onError);

    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onSuccess, Action<BackendError?> onError) => Fail(onError);

    public void GetCatalogItems(GetCatalogItemsRequest request, Action<GetCatalogItemsResult> onSuccess, Action<BackendError?> onError) => Fail(onError);

    public void GetInventory(Action<GetInventoryResult> onSuccess, Action<BackendError?> onError) => Fail(onError);

    public void ConsumeItem(ConsumeItemRequest request, Action<ConsumeItemResult> onSuccess, Action<BackendError?> onError) => Fail(onError);

    public void WritePlayerEvent(WritePlayerEventRequest request) { }

    public bool KeepsEvents => false;

    /// <summary>
    /// Posting, instead of calling onError here, keeps the interface's rule that a callback runs
    /// later on the main thread, after the requesting method has returned.
    /// </summary>
    void Fail(Action<BackendError?> onError) =>
        inbox.Post(() => onError(BackendError.Transport("Playing offline: there is no backend.")));
}
