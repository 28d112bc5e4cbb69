/*
 * Stands in for the backend in client tests by answering every request from memory. Each request
 * method hands Answer its kind, its callbacks and a function that builds the default result.
 * Answer logs the request, takes the next scripted Reply for that kind if there is one, and queues
 * the callback for the main thread. Default logins and updates change AccountExists and UserData
 * when they are delivered, so later answers reflect them; scripted replies leave both alone.
 * WritePlayerEvent bypasses this path and only records the event.
 */
using BackendClient;
using BackendClient.Models;
using Engine;

namespace Gloop.Tests.Backend;

/// <summary>One request as the transport saw it.</summary>
internal sealed record SentRequest(string Kind, object? Request, int Frame, double RealTime);

/// <summary>A scripted answer: a result, a backend error, an error without an object, or no answer at all.</summary>
internal sealed class Reply
{
    /// <summary>
    /// The setters are private, so a reply can be made only through the factories below, which keep
    /// the flags and values consistent.
    /// </summary>
    public object? Result { get; private init; }
    /// <summary>
    /// Can be null even when IsError is true; FailWithoutError makes such a reply.
    /// </summary>
    public BackendError? Error { get; private init; }
    public bool IsError { get; private init; }
    public bool Never { get; private init; }

    public static Reply Ok(object result) => new() { Result = result };
    public static Reply Fail(int code, string message = "scripted failure") => new() { IsError = true, Error = new BackendError(code, null, message, 400) };
    /// <summary>
    /// Makes onError receive null, to test callers against a failure that carries no details.
    /// </summary>
    public static Reply FailWithoutError() => new() { IsError = true };
    /// <summary>
    /// The request is still logged in Sent, but neither callback runs, as when an answer never
    /// comes.
    /// </summary>
    public static Reply Silent() => new() { Never = true };
}

/// <summary>
/// A stand-in backend for tests: a small in-memory player store answers by default, and scripted replies
/// per request kind take precedence, in order. Answers arrive on the main thread at the next dispatcher
/// flush, like the real client's.
/// </summary>
internal sealed class ScriptedTransport : IBackendTransport
{
    /// <summary>
    /// These names are both the keys for Script and the Kind stored with each sent request.
    /// </summary>
    public const string Login = "LoginWithDevice";
    public const string GetData = "GetUserData";
    public const string UpdateData = "UpdateUserData";
    public const string Catalog = "GetCatalogItems";
    public const string Inventory = "GetInventory";
    public const string Consume = "ConsumeItem";

    /// <summary>
    /// Waiting replies by request kind, oldest first. A kind with no queue or an empty one gets the
    /// default answer.
    /// </summary>
    readonly Dictionary<string, Queue<Reply>> scripted = new();

    /// <summary>
    /// Requests in the order they were made, logged before any reply is chosen, so failed and
    /// silent ones are included.
    /// </summary>
    public List<SentRequest> Sent { get; } = new();
    public List<WritePlayerEventRequest> Events { get; } = new();
    public bool IsReady { get; set; } = true;
    public string? TitleId { get; private set; }
    public TimeSpan? RequestTimeout { get; private set; }

    /// <summary>The player's stored user data.</summary>
    public Dictionary<string, string> UserData { get; } = new(StringComparer.Ordinal);

    /// <summary>Title data the login hands out.</summary>
    public Dictionary<string, string> TitleData { get; } = new(StringComparer.Ordinal)
    {
        ["Settings"] = RecordJson.Write(new InGameSettings { ScoreSettings = new ScoreSettings { JumpPointStickScoreValue = 7 }, Milestones = [100, 250] }),
        ["Globals"] = RecordJson.Write(new Globals { ReviveLimiter = 2, GameID = new Game_ID { Google = "g" } }),
        ["VanitySettings"] = RecordJson.Write(new VanitySettings { GloopyINFOs = [new GloopyInfo { ID = "unicorn", Cost = 1500 }] }),
        ["UpgradeSettings"] = RecordJson.Write(new UpgradeSettings { UpgradeINFOs = [new UpgradeInfo { ID = "energy_60", MaxEnergy = 60 }] }),
    };

    /// <summary>
    /// Set it to true before the login to play a returning player; otherwise the first default
    /// login that asks for an account reports a new one.
    /// </summary>
    public bool AccountExists { get; set; }

    /// <summary>
    /// Adds to the replies already waiting. After scripting one failure and one success for a kind,
    /// its first request fails, the second succeeds and the third gets the default answer.
    /// </summary>
    public void Script(string kind, params Reply[] replies)
    {
        if (!scripted.TryGetValue(kind, out var queue)) scripted[kind] = queue = new Queue<Reply>();
        foreach (var reply in replies) queue.Enqueue(reply);
    }

    /// <summary>
    /// Evaluated on each enumeration, so a kept result also shows requests sent later.
    /// </summary>
    public IEnumerable<SentRequest> OfKind(string kind) => Sent.Where(s => s.Kind == kind);

    public void Configure(string titleId, TimeSpan requestTimeout)
    {
        TitleId = titleId;
        RequestTimeout = requestTimeout;
    }

    public void LoginWithDevice(LoginWithDeviceRequest request, Action<LoginResult> onSuccess, Action<BackendError?> onError) =>
        Answer(Login, request, onSuccess, onError, () =>
        {
            var created = !AccountExists && request.CreateAccount;
            AccountExists = true;
            // Parts that were not asked for stay null, and without info parameters all the
            // optional parts do, so a client that forgets to request something finds it missing.
            var info = request.InfoRequestParameters;
            return new LoginResult
            {
                PlayerId = "PLAYER1",
                NewlyCreated = created,
                SessionTicket = "ticket",
                EntityToken = new EntityTokenInfo { Entity = new EntityKey { Id = "ENTITY1", Type = "title_player_account" } },
                InfoResultPayload = new CombinedInfoPayload
                {
                    AccountInfo = info?.GetUserAccountInfo == true ? new UserAccountInfo { PlayerId = "PLAYER1" } : null,
                    PlayerProfile = info?.GetPlayerProfile == true ? new PlayerProfile { PlayerId = "PLAYER1" } : null,
                    UserData = info?.GetUserData == true ? Pick(info.UserDataKeys) : null,
                    TitleData = info?.GetTitleData == true
                        ? TitleData.Where(kv => info.TitleDataKeys is null || info.TitleDataKeys.Contains(kv.Key)).ToDictionary()
                        : null,
                    UserInventory = info?.GetUserInventory == true ? [] : null,
                    UserVirtualCurrency = info?.GetUserVirtualCurrency == true ? [] : null,
                    UserVirtualCurrencyRechargeTimes = info?.GetUserVirtualCurrency == true ? [] : null,
                },
            };
        });

    /// <summary>
    /// The data is picked at delivery, so it includes updates delivered before it.
    /// </summary>
    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError?> onError) =>
        Answer(GetData, request, onSuccess, onError, () => new GetUserDataResult { Data = Pick(request.Keys) });

    /// <summary>
    /// Changes the stored data only when the default answer is delivered. A scripted failure or
    /// silence therefore leaves UserData as it was.
    /// </summary>
    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onSuccess, Action<BackendError?> onError) =>
        Answer(UpdateData, request, onSuccess, onError, () =>
        {
            foreach (var (key, text) in request.Data)
            {
                // A null text deletes the key instead of storing null.
                if (text is null) UserData.Remove(key);
                else UserData[key] = text;
            }
            return new UpdateUserDataResult { UpdatedKeys = request.Data.Count };
        });

    public void GetCatalogItems(GetCatalogItemsRequest request, Action<GetCatalogItemsResult> onSuccess, Action<BackendError?> onError) =>
        Answer(Catalog, request, onSuccess, onError, () => new GetCatalogItemsResult { CatalogVersion = request.CatalogVersion });

    /// <summary>
    /// This call has no request object, so null is logged in its place.
    /// </summary>
    public void GetInventory(Action<GetInventoryResult> onSuccess, Action<BackendError?> onError) =>
        Answer<GetInventoryResult>(Inventory, null, onSuccess, onError, () => new GetInventoryResult());

    public void ConsumeItem(ConsumeItemRequest request, Action<ConsumeItemResult> onSuccess, Action<BackendError?> onError) =>
        Answer(Consume, request, onSuccess, onError, () => new ConsumeItemResult { ItemInstanceId = request.ItemInstanceId, RemainingUses = 0 });

    /// <summary>
    /// Events have no callbacks, so they can't be scripted and don't appear in Sent.
    /// </summary>
    public void WritePlayerEvent(WritePlayerEventRequest request) => Events.Add(request);

    /// <summary>
    /// Null keys select everything. Keys the player doesn't have are left out of the result, not
    /// returned with a null value.
    /// </summary>
    Dictionary<string, UserDataRecord> Pick(List<string>? keys) =>
        UserData.Where(kv => keys is null || keys.Contains(kv.Key)).ToDictionary(kv => kv.Key, kv => new UserDataRecord { Value = kv.Value });

    /// <summary>
    /// Shared path of all answered requests. The reply is taken when the request is sent, while the
    /// default result is built when the callback runs.
    /// </summary>
    void Answer<T>(string kind, object? request, Action<T> onSuccess, Action<BackendError?> onError, Func<T> byDefault) where T : class
    {
        Sent.Add(new SentRequest(kind, request, Time.FrameCount, Time.RealtimeSinceStartup));
        var reply = scripted.TryGetValue(kind, out var queue) && queue.Count > 0 ? queue.Dequeue() : null;
        if (reply is { Never: true }) return;
        // Errors are matched first, then results of the expected type. A scripted result of the
        // wrong type throws here, at the request that consumed it, so the mistake in the test is
        // easy to locate.
        Action deliver = reply switch
        {
            { IsError: true } => () => onError(reply.Error),
            { Result: T result } => () => onSuccess(result),
            null => () => onSuccess(byDefault()),
            _ => throw new InvalidOperationException($"A {kind} reply must be a {typeof(T).Name}."),
        };
        // Queued even though the answer is known already, so a caller never sees its callback run
        // before its own call has returned. An AppController must exist by then.
        AppController.Instance!.RunInMainThread(deliver);
    }
}
