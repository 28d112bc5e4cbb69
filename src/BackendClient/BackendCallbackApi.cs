using BackendClient.Models;

namespace BackendClient;

/// <summary>
/// The requests of <see cref="BackendApi"/> in callback form. Exactly one of the two callbacks runs
/// per request, and it runs through the dispatcher given to the constructor: a game passes the
/// function that queues work for its main thread, so results arrive there during the frame loop.
/// </summary>
public sealed class BackendCallbackApi
{
    private readonly Action<Action> _postToMainThread;

    public BackendCallbackApi(BackendApi api, Action<Action> postToMainThread)
    {
        Api = api ?? throw new ArgumentNullException(nameof(api));
        _postToMainThread = postToMainThread ?? throw new ArgumentNullException(nameof(postToMainThread));
    }

    public BackendApi Api { get; }

    public void LoginWithDevice(LoginWithDeviceRequest request, Action<LoginResult>? onSuccess, Action<BackendError>? onError) =>
        Start(() => Api.LoginWithDeviceAsync(request), onSuccess, onError);

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult>? onSuccess, Action<BackendError>? onError) =>
        Start(() => Api.GetUserDataAsync(request), onSuccess, onError);

    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult>? onSuccess, Action<BackendError>? onError) =>
        Start(() => Api.UpdateUserDataAsync(request), onSuccess, onError);

    public void GetCatalogItems(GetCatalogItemsRequest request, Action<GetCatalogItemsResult>? onSuccess, Action<BackendError>? onError) =>
        Start(() => Api.GetCatalogItemsAsync(request), onSuccess, onError);

    public void GetInventory(Action<GetInventoryResult>? onSuccess, Action<BackendError>? onError) =>
        Start(() => Api.GetInventoryAsync(), onSuccess, onError);

    public void ConsumeItem(ConsumeItemRequest request, Action<ConsumeItemResult>? onSuccess, Action<BackendError>? onError) =>
        Start(() => Api.ConsumeItemAsync(request), onSuccess, onError);

    public void WritePlayerEvent(WritePlayerEventRequest request, Action<WritePlayerEventResult>? onSuccess = null, Action<BackendError>? onError = null) =>
        Start(() => Api.WritePlayerEventAsync(request), onSuccess, onError);

    private void Start<T>(Func<Task<BackendResult<T>>> send, Action<T>? onSuccess, Action<BackendError>? onError)
        where T : class
    {
        _ = DeliverAsync(send, onSuccess, onError);
    }

    private async Task DeliverAsync<T>(Func<Task<BackendResult<T>>> send, Action<T>? onSuccess, Action<BackendError>? onError)
        where T : class
    {
        BackendResult<T> result;
        try
        {
            result = await send().ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            // BackendApi reports every network and service failure as a result; anything else is a
            // fault in the request itself, and it is still reported exactly once.
            result = BackendResult<T>.Failure(new BackendError((int)BackendErrorCode.InvalidParams, null, "The request could not be sent: " + ex.Message));
        }

        _postToMainThread(() =>
        {
            if (result.IsSuccess)
            {
                onSuccess?.Invoke(result.Value);
            }
            else
            {
                onError?.Invoke(result.Error);
            }
        });
    }
}
