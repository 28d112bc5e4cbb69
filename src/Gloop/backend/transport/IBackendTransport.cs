using BackendClient;
using BackendClient.Models;

namespace Tally;

/// <summary>
/// The backend requests the game makes, one method each. Exactly one of the two callbacks of a request
/// runs, later, on the main thread during the frame loop. The error callback may be given no error
/// object when the transport has none to give.
/// </summary>
public interface IBackendTransport
{
    /// <summary>False while the service is still being started: queued calls wait instead of failing.</summary>
    bool IsReady { get; }

    /// <summary>The title id sent with every request and the time allowed for one request.</summary>
    void Configure(string titleId, TimeSpan requestTimeout);

    void LoginWithDevice(LoginWithDeviceRequest request, Action<LoginResult> onSuccess, Action<BackendError?> onError);

    void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError?> onError);

    void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onSuccess, Action<BackendError?> onError);

    void GetCatalogItems(GetCatalogItemsRequest request, Action<GetCatalogItemsResult> onSuccess, Action<BackendError?> onError);

    void GetInventory(Action<GetInventoryResult> onSuccess, Action<BackendError?> onError);

    void ConsumeItem(ConsumeItemRequest request, Action<ConsumeItemResult> onSuccess, Action<BackendError?> onError);

    /// <summary>Fire and forget: the outcome is not reported.</summary>
    void WritePlayerEvent(WritePlayerEventRequest request);

    /// <summary>
    /// Takes a fling report to write and send as the "FlingData" event away from the main thread, copying it
    /// before returning; false when this transport does not, and the caller writes the event itself.
    /// </summary>
    bool TryWriteFling(FlingData report) => false;

    /// <summary>
    /// Takes an event to build and send away from the main thread (<paramref name="param"/> as
    /// <see cref="AnalyticsManager.Send"/> takes it, a value nobody changes); false when this transport does not,
    /// and the caller builds the request itself.
    /// </summary>
    bool TryWriteEvent(string id, object? param) => false;

    /// <summary>False where events go nowhere (offline), so nobody builds them for nothing.</summary>
    bool KeepsEvents => true;
}
