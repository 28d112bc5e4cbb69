using System.Globalization;
using Backend.Hosting;
using BackendTrials;

// Operator trials of the backend service, each against the standalone service started here as a
// child process on 127.0.0.1:
//   load    --store sqlite|postgres [--instances N] [--seconds S] [--paced-players N] [--unpaced-players 1,8,32]
//   sigkill --store sqlite|postgres [--trials N] [--writers N] [--seed N]
// PostgreSQL trials need the GLOOP_POSTGRES environment variable: a connection string to a server
// where the user may create schemas; each trial works in a schema of its own and drops it after.
// --dir DIR puts the SQLite files somewhere else than the temp folder (the disk under test).
if (args.Length == 0 || args[0] is not ("load" or "sigkill"))
{
    Console.Error.WriteLine("usage: BackendTrials load|sigkill --store sqlite|postgres [options]; see Program.cs");
    return 2;
}

var options = new Dictionary<string, string>(StringComparer.Ordinal);
for (var i = 1; i + 1 < args.Length; i += 2)
{
    options[args[i]] = args[i + 1];
}

string Option(string name, string fallback) => options.GetValueOrDefault(name, fallback);
int Number(string name, int fallback) => int.Parse(Option(name, fallback.ToString(CultureInfo.InvariantCulture)), CultureInfo.InvariantCulture);

var storeKind = Option("--store", "sqlite");
var folder = Option("--dir", Path.Combine(Path.GetTempPath(), "gloop-trials"));
Directory.CreateDirectory(folder);
Func<Task<StoreTarget>> createStore = storeKind switch
{
    "sqlite" => () => Task.FromResult<StoreTarget>(new SqliteTarget(Path.Combine(folder, $"trial-{Guid.NewGuid():N}.db"))),
    "postgres" => async () => await PostgresTarget.CreateAsync(
        PostgresSettings.FromEnvironment()
        ?? throw new InvalidOperationException($"Set {PostgresSettings.EnvironmentVariable} to a PostgreSQL connection string.")),
    _ => throw new ArgumentException("--store is sqlite or postgres"),
};

if (args[0] == "load")
{
    var rows = await LoadTrial.RunAsync(
        createStore,
        Number("--instances", 1),
        TimeSpan.FromSeconds(Number("--seconds", 15)),
        TimeSpan.FromSeconds(Number("--unpaced-seconds", 10)),
        Number("--paced-players", 100),
        Option("--unpaced-players", "1,8,32").Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray());
    Console.WriteLine(LoadTrial.Header);
    foreach (var row in rows)
    {
        Console.WriteLine(row);
    }

    return 0;
}

var result = await KillTrial.RunAsync(createStore, Number("--trials", 20), Number("--writers", 8), Number("--seed", 1));
Console.WriteLine($"{result.Store}: {result.Trials} SIGKILL trials, {result.Acknowledged} writes acknowledged, " +
                  $"{result.Checked} records checked after restarts, {result.Lost} acknowledged writes lost");
return result.Lost == 0 ? 0 : 1;
