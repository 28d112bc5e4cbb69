using Engine;
using Engine.Hosting;

namespace Gloop.Tests.Backend;

/// <summary>
/// Tests of the game against the real service on loopback (the embedded one, or one the test starts),
/// through the real client, with a data folder of their own and the log captured.
/// </summary>
public abstract class LiveGameTest : IDisposable
{
    protected readonly string dataDir = Path.Combine(Path.GetTempPath(), "gloop-session-tests", Guid.NewGuid().ToString("N"));
    readonly List<(LogLevel Level, string Text)> logs = new();
    readonly bool consoleWas = Log.ConsoleEnabled;

    protected LiveGameTest()
    {
        Directory.CreateDirectory(dataDir);
        Device.Initialize(dataDir);
        Log.ConsoleEnabled = false;
        Log.Written += OnLog;
    }

    void OnLog(LogLevel level, string text)
    {
        lock (logs) logs.Add((level, text));
    }

    protected List<string> Lines(LogLevel level)
    {
        lock (logs) return logs.Where(l => l.Level == level).Select(l => l.Text).ToList();
    }

    /// <summary>The embedded service's database in the test's data folder.</summary>
    protected string DatabasePath => Path.Combine(dataDir, BackendSession.DatabaseFileName);

    /// <summary>A first start on the embedded service: the account and its first records. Returns the player id.</summary>
    protected string FirstStart(int inkCoins)
    {
        using var game = new Game(BackendMode.Embedded(dataDir));
        Assert.True(game.LogIn());
        game.RunUntil(() => !game.Account.IsDataUpdating);
        var playerId = game.Server.PlayerId;
        game.Account._Data.PlayerTotalInkCoin = inkCoins;
        game.Account.SetDataForUpdate();
        Assert.True(game.Quit());
        return playerId;
    }

    protected sealed class Game : IDisposable
    {
        public Game(BackendMode mode)
        {
            Host = new HeadlessHost();
            Session = BackendSession.Start(mode);
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public BackendSession Session { get; }
        public ServerManager Server => ServerManager.Instance!;
        public AccountManager Account => AccountManager.Instance!;

        /// <summary>Runs frames, letting the service's answers come in, until the condition holds.</summary>
        public void RunUntil(Func<bool> condition, int maxFrames = 20_000)
        {
            for (var i = 0; i < maxFrames && !condition(); i++)
            {
                Host.Step();
                Thread.Sleep(1);
            }
            Assert.True(condition(), "not reached within " + maxFrames + " frames");
        }

        public bool LogIn()
        {
            bool? outcome = null;
            Session.BeginLogin(ok => outcome = ok);
            RunUntil(() => outcome is not null);
            return outcome!.Value;
        }

        /// <summary>Uploads what is marked now and waits for the answer.</summary>
        public void Save()
        {
            Account.CheckToUpdatePlayerData();
            RunUntil(() => !Account.IsDataUpdating);
        }

        /// <summary>What the launcher does when the frame loop has ended.</summary>
        public bool Quit()
        {
            var saved = Session.FlushOnQuit(TimeSpan.FromSeconds(15));
            Host.Shutdown();
            return saved;
        }

        public void Dispose()
        {
            Session.Dispose();
            Host.Dispose();
        }
    }

    public virtual void Dispose()
    {
        Log.Written -= OnLog;
        Log.ConsoleEnabled = consoleWas;
        try { Directory.Delete(dataDir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
