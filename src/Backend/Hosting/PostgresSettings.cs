namespace Backend.Hosting;

/// <summary>Where the service finds its PostgreSQL connection string: a file, or the environment; never the command line.</summary>
public static class PostgresSettings
{
    public const string EnvironmentVariable = "GLOOP_POSTGRES";

    /// <param name="file">A file holding the connection string, or null to read <see cref="EnvironmentVariable"/>.</param>
    public static string ReadConnectionString(string? file)
    {
        if (file is not null)
        {
            if (!File.Exists(file))
            {
                throw new ArgumentException($"No PostgreSQL connection file at {Path.GetFullPath(file)}.");
            }

            var text = File.ReadAllText(file).Trim();
            return text.Length > 0 ? text : throw new ArgumentException($"The PostgreSQL connection file {file} is empty.");
        }

        return FromEnvironment()
            ?? throw new ArgumentException($"--store postgres needs a connection string: set {EnvironmentVariable} or pass --postgres-connection-file.");
    }

    /// <summary>The connection string of <see cref="EnvironmentVariable"/>, or null when it is not set (or blank).</summary>
    public static string? FromEnvironment() =>
        Environment.GetEnvironmentVariable(EnvironmentVariable) is { } value && !string.IsNullOrWhiteSpace(value) ? value : null;
}
