/*
 * Drives whole starts of the game through the boot scene and checks where each one ends: in
 * MainLevel on a first run, in GameHub later, or still in the boot when the login fails. A Start
 * works on dataDir, whose preferences and database outlive it, so a test builds up a history by
 * running starts one after another and disposing each before the next. RunUntil steps the frames
 * and collects the boot's states. Results come from the running game, the log, or the database
 * through StoredPlayerData.
 */
using Backend.Operator;
using Backend.Storage.Sqlite;
using BackendClient;
using BackendClient.Models;
using Engine;
using Gloop.Tests.Backend;

namespace Gloop.Tests.App;

/// <summary>The boot scene against the real embedded service: consent, login, redemption and where it goes next.</summary>
public sealed class BootTests : LiveGameTest
{
    /// <summary>
    /// Read once and handed to every Start, so a change made to it in one start would carry over
    /// into later ones.
    /// </summary>
    static readonly LevelContent Content = LevelContent.Load(GameScenes.ContentDirectory);

    /// <summary>A start of the game: the host, its preferences file in the data folder, the scenes, and the boot.</summary>
    sealed class Start : IDisposable
    {
        /// <summary>
        /// The order counts. The ads and the wrapped transport go in before the boot scene loads,
        /// so the boot's first request already passes through the wrapper. The scene loads last,
        /// and only then can the Loading object be found.
        /// </summary>
        public Start(string dataDir, BackendMode mode, Func<IBackendTransport, IBackendTransport>? wrap = null, AdMediation.IMediationSdk? ads = null)
        {
            Game = new Game(mode);
            Prefs.Open(Path.Combine(dataDir, "prefs.json"));
            if (ads is not null) AdSetup.Install(ads);
            if (wrap is not null) Game.Server.UseTransport(wrap(Game.Server.Transport!));
            GameScenes.RegisterAll(Game.Host.Runtime.Scenes, new SceneContext(Content) { Session = Game.Session });
            Game.Host.Runtime.Scenes.LoadImmediate(BootScene.Name);
            Loading = GameObject.Find("Loading")!.GetComponent<Loading>()!;
        }

        public Game Game { get; }
        public Loading Loading { get; }
        public List<BootState> States { get; } = new();
        public string Scene => Game.Host.Runtime.Scenes.Active.Name;

        /// <summary>Runs frames until <paramref name="condition"/>, noting every state the boot passes.</summary>
        public void RunUntil(Func<bool> condition, int maxFrames = 20_000) => Game.RunUntil(() =>
        {
            // A state is added only when it differs from the last one, so frames in A, A, B give
            // the list A, B. It is noted before the condition is tested, so the state that ends
            // the run is in the list too. Once the boot's component is no longer live it is not
            // read.
            if (Loading.IsLive() && (States.Count == 0 || States[^1] != Loading.State)) States.Add(Loading.State);
            return condition();
        }, maxFrames);

        /// <summary>
        /// Quitting comes while the preferences are still open, and has to report success. They are
        /// closed afterwards so that the next Start can open the same file.
        /// </summary>
        public void Dispose()
        {
            Assert.True(Game.Quit());
            Prefs.Close();
            Game.Dispose();
        }
    }

    [Fact]
    public async Task A_fresh_install_asks_once_logs_in_and_starts_a_first_run_and_the_next_start_goes_to_the_hub()
    {
        // The block ends the first start before prefs.json and the database are read below.
        using (var start = new Start(dataDir, BackendMode.Embedded(dataDir)))
        {
            start.RunUntil(() => start.Loading.State == BootState.AwaitingConsent);
            var gdpr = start.Loading.GDPR!;
            Assert.True(gdpr.IsShown && gdpr.Agreement!.ActiveSelf);

            // Cancel only leads to the page that leads back; nothing logs in meanwhile.
            gdpr.OnCancelClick();
            Assert.True(gdpr.ReConfirm!.ActiveSelf && !gdpr.Agreement.ActiveSelf);
            // Two seconds' worth at 60 frames a second: enough for a login to show if the boot did
            // not wait for consent.
            start.Game.Host.StepFrames(120);
            Assert.Equal(BootState.AwaitingConsent, start.Loading.State);
            Assert.False(start.Game.Server.bLogined);
            gdpr.OnConfirmHide();
            Assert.True(gdpr.Agreement.ActiveSelf && !gdpr.ReConfirm.ActiveSelf);

            // The viewer takes the place of the agreement page, and closing it brings that page
            // back; consent is still open at that point.
            gdpr.OnToUClick();
            Assert.False(gdpr.Agreement.ActiveSelf);
            Assert.Equal("Terms of Use", gdpr.viewer!.Title!.Content);
            Assert.Equal("1/" + LegalTexts.TermsOfUse.Length, gdpr.viewer.PageCount!.Content);
            gdpr.OnViewerClose();
            Assert.True(gdpr.Agreement.ActiveSelf && !gdpr.viewer.IsShown);

            start.Loading.OnGDPRConfirmClick();
            Assert.False(gdpr.IsShown);
            start.RunUntil(() => start.Scene == GameScenes.MainLevel);
            Assert.Equal(ServerAPIError.SUCCESS, start.Loading.LoginResult);
            Assert.Equal(1, Prefs.GetInt(Loading.GDPRAcceptKey));
            // Lets the exchange with the service finish before the start is disposed, so that the
            // stored record can be checked.
            start.RunUntil(() => !start.Game.Account.IsDataUpdating && start.Game.Account.RecordsFromBackend);
        }
        Assert.Contains("\"GDPRAccept\"", File.ReadAllText(Path.Combine(dataDir, "prefs.json")));
        // The stored record no longer says firstTime, and the second start goes to the hub instead
        // of the main level.
        Assert.False((await StoredPlayerData()).firstTime);

        using (var start = new Start(dataDir, BackendMode.Embedded(dataDir)))
        {
            start.RunUntil(() => start.Scene == GameScenes.GameHub);
            Assert.DoesNotContain(BootState.AwaitingConsent, start.States);
            // Order sorts by the enum's numeric value, so a list equal to its sorted copy means
            // the boot never went back to an earlier state. Skipped states do not matter.
            Assert.Equal(start.States, start.States.Order());
        }
    }

    /// <summary>
    /// Reads the record straight from the database, so call it after the start that wrote it is
    /// disposed. Assert.Single also proves that all starts so far logged in as one and the same
    /// player.
    /// </summary>
    async Task<PlayerData> StoredPlayerData()
    {
        await using var store = SqliteBackendStore.Open(DatabasePath, createIfMissing: false);
        var playerId = Assert.Single(await ListPlayers(store));
        var data = await store.GetUserDataAsync(playerId, ["PlayerData"]);
        Assert.True(RecordJson.TryRead(data["PlayerData"].Value, out PlayerData? saved, out _));
        return saved;
    }

    static async Task<List<string>> ListPlayers(SqliteBackendStore store)
    {
        return (await store.ListPlayersAsync()).Select(p => p.PlayerId).ToList();
    }

    /// <summary>A first start through the boot, so the account and its records exist; returns the player id.</summary>
    string FirstStart()
    {
        // Consent is stored beforehand so that the boot does not stop to ask. The file is saved
        // and closed before Start opens it again.
        Prefs.Open(Path.Combine(dataDir, "prefs.json"));
        Prefs.SetInt(Loading.GDPRAcceptKey, 1);
        Prefs.Save();
        Prefs.Close();
        using var start = new Start(dataDir, BackendMode.Embedded(dataDir));
        start.RunUntil(() => start.Scene == GameScenes.MainLevel && !start.Game.Account.IsDataUpdating);
        return start.Game.Server.PlayerId;
    }

    /// <summary>
    /// Runs the operator's grant command in this process against the test's database. Console.Error
    /// is shared by the whole process, so it is put back even if the command throws; what was
    /// caught becomes the message when the exit code is not 0.
    /// </summary>
    async Task Grant(string playerId, string itemId)
    {
        var error = new StringWriter();
        var was = Console.Error;
        Console.SetError(error);
        int code;
        try
        {
            code = await BackendCommandLine.RunAsync(["grant", "--db", DatabasePath, "--player-id", playerId, "--item-id", itemId]);
        }
        finally
        {
            Console.SetError(was);
        }
        Assert.True(code == 0, error.ToString());
    }

    [Fact]
    public async Task Granted_ink_and_a_skin_are_redeemed_once_over_three_starts()
    {
        var playerId = FirstStart();
        await Grant(playerId, "ink_500");
        await Grant(playerId, "unicorn");

        // The total after each start: 500 three times means the ink was credited once, where a
        // second redemption would show 1000.
        var coins = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            using var start = new Start(dataDir, BackendMode.Embedded(dataDir));
            start.RunUntil(() => start.Scene == GameScenes.GameHub && !start.Game.Account.IsDataUpdating);
            var data = start.Game.Account._Data;
            coins.Add(data.PlayerTotalInkCoin);
            Assert.Equal(1, Assert.Single(data.Customizations, c => c.ID == "unicorn").status);
            // The save check of the hub's scene sends the redeemed record.
            start.RunUntil(() => !start.Game.Account.HasUnsavedChanges);
        }
        Assert.Equal([500, 500, 500], coins);
        Assert.Equal(500, (await StoredPlayerData()).PlayerTotalInkCoin);
        // Two successes over the three starts together, one for the ink and one for the skin.
        Assert.Equal(2, Lines(LogLevel.Info).Count(l => l == "Consume Success"));
        Assert.DoesNotContain(Lines(LogLevel.Error), l => l.StartsWith("Error Consuming:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_consume_whose_answer_is_lost_is_sent_again_and_credits_once()
    {
        var playerId = FirstStart();
        await Grant(playerId, "ink_500");
        // Assigned by the lambda while the Start constructor runs, and read after the start is
        // disposed.
        LosingTransport? losing = null;
        using (var start = new Start(dataDir, BackendMode.Embedded(dataDir), inner => losing = new LosingTransport(inner)))
        {
            start.RunUntil(() => start.Scene == GameScenes.GameHub);
            // The total is right as soon as the hub is up; crediting both attempts would give
            // 1000.
            Assert.Equal(500, start.Game.Account._Data.PlayerTotalInkCoin);
            start.RunUntil(() => !start.Game.Account.HasUnsavedChanges);
        }
        // Sent twice with one request id: the first reached the service, its answer was dropped.
        Assert.Equal(2, losing!.Consumes.Count);
        Assert.Single(losing.Consumes.Select(c => c.RequestId).Distinct());
        // Two missing ids would also count as one distinct value, so the id itself is checked as
        // well.
        Assert.NotNull(losing.Consumes[0].RequestId);
        Assert.DoesNotContain(Lines(LogLevel.Error), l => l.StartsWith("Error Consuming:", StringComparison.Ordinal));

        await using var store = SqliteBackendStore.Open(DatabasePath, createIfMissing: false);
        Assert.Empty(await store.GetInventoryAsync(playerId)); // the one use is spent
        Assert.Equal(500, (await StoredPlayerData()).PlayerTotalInkCoin);
    }

    [Fact]
    public void A_failed_login_keeps_the_boot_and_tells_the_player_why_and_that_a_restart_tries_again()
    {
        Prefs.Open(Path.Combine(dataDir, "prefs.json"));
        Prefs.SetInt(Loading.GDPRAcceptKey, 1);
        Prefs.Save();
        Prefs.Close();
        // Nothing listens on port 9 of this machine: every request is refused at once.
        using var start = new Start(dataDir, BackendMode.Remote("http://127.0.0.1:9", dataDir));
        start.RunUntil(() => start.Loading.State == BootState.LoginFailed, maxFrames: 40_000);
        // Further frames after the failure show that the boot stays where it is and does not move
        // on by itself.
        start.Game.Host.StepFrames(300);
        Assert.Equal(BootScene.Name, start.Scene);
        Assert.Equal(ServerAPIError.SERVER_NOT_AVAILABLE, start.Loading.LoginResult);
        Assert.Contains("Login failed with reason:SERVER_NOT_AVAILABLE", Lines(LogLevel.Error));
        var status = start.Loading.status!.Content;
        Assert.Contains("SERVER_NOT_AVAILABLE", status);
        Assert.Contains("restart the game to try again", status);
        // Nothing was played on stand-in records, and nothing of them went up.
        Assert.False(start.Game.Account.RecordsFromBackend);
        Assert.Null(GameMaster.Instance);
    }

    [Fact]
    public void A_network_that_never_fills_holds_the_boot_a_few_seconds_and_no_longer()
    {
        // Gets the first run out of the way, so that the timed start heads for the hub.
        FirstStart();
        var never = new AdMediation.HouseAdMediation(new AdMediation.MediationSettings { FillRate = 0 });
        using var start = new Start(dataDir, BackendMode.Embedded(dataDir), ads: never);
        // Real time is measured, not frames, because the limit is given in seconds.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        start.RunUntil(() => start.Loading.State == BootState.FirstVideo);
        var waitBegan = clock.Elapsed;
        start.RunUntil(() => start.Scene == GameScenes.GameHub);
        var waited = clock.Elapsed - waitBegan;
        // The span also holds the change to the hub, hence the wider margin above. With the 3 s
        // named in the warning below, 2.9 to 5 s passes.
        Assert.InRange(waited.TotalSeconds, Loading.MaxAdWaitSeconds - 0.1, Loading.MaxAdWaitSeconds + 2);
        Assert.Contains(Lines(LogLevel.Warning), l => l.StartsWith("[Loading.LoadLevelRoutine] No rewarded video has loaded after 3 s", StringComparison.Ordinal));
        Assert.False(ADManager.instance!.firstRewardedAdLoaded);
    }

    [Fact]
    public void Offline_the_boot_asks_for_consent_then_plays_on_the_default_records_without_any_request()
    {
        using var start = new Start(dataDir, BackendMode.Offline);
        start.RunUntil(() => start.Loading.State == BootState.AwaitingConsent);
        start.Loading.OnGDPRConfirmClick();
        start.RunUntil(() => start.Scene == GameScenes.MainLevel);
        // Null means that no login was attempted, unlike a failed one, which leaves an error code
        // here.
        Assert.Null(start.Loading.LoginResult);
        Assert.False(start.Game.Server.bLogined);
        Assert.False(start.Game.Account.RecordsFromBackend);
        Assert.True(start.Game.Account._Data.firstTime);
    }

    /// <summary>Passes every call through, but drops the answer of the first consume and reports a time-out instead.</summary>
    sealed class LosingTransport(IBackendTransport inner) : IBackendTransport
    {
        public List<ConsumeItemRequest> Consumes { get; } = new();
        public bool IsReady => inner.IsReady;
        public void Configure(string titleId, TimeSpan requestTimeout) => inner.Configure(titleId, requestTimeout);
        public void LoginWithDevice(LoginWithDeviceRequest request, Action<LoginResult> onSuccess, Action<BackendError?> onError) => inner.LoginWithDevice(request, onSuccess, onError);
        public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult> onSuccess, Action<BackendError?> onError) => inner.GetUserData(request, onSuccess, onError);
        public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onSuccess, Action<BackendError?> onError) => inner.UpdateUserData(request, onSuccess, onError);
        public void GetCatalogItems(GetCatalogItemsRequest request, Action<GetCatalogItemsResult> onSuccess, Action<BackendError?> onError) => inner.GetCatalogItems(request, onSuccess, onError);
        public void GetInventory(Action<GetInventoryResult> onSuccess, Action<BackendError?> onError) => inner.GetInventory(onSuccess, onError);
        public void WritePlayerEvent(WritePlayerEventRequest request) => inner.WritePlayerEvent(request);

        public void ConsumeItem(ConsumeItemRequest request, Action<ConsumeItemResult> onSuccess, Action<BackendError?> onError)
        {
            // Recorded before the count is tested, so the first call sees 1 and loses its answer,
            // while the second sees 2 and passes through untouched.
            Consumes.Add(request);
            if (Consumes.Count > 1)
            {
                inner.ConsumeItem(request, onSuccess, onError);
                return;
            }
            // The request still goes to the service, which carries it out. Only a successful
            // answer is replaced by an error; a real failure is passed on as it is.
            inner.ConsumeItem(request,
                _ => onError(new BackendError((int)BackendErrorCode.ServiceUnavailable, nameof(BackendErrorCode.ServiceUnavailable), "The answer was lost.")),
                onError);
        }
    }
}
