using System.Reflection;

namespace Engine;

/// <summary>
/// A game's application: its version, platform, data directory, focus, links out and quitting. Game code
/// reaches the running game's through <see cref="Application"/>.
/// </summary>
public sealed class ApplicationState
{
    readonly object gate = new();
    readonly LogSink log;
    string? productName;
    string? version;
    string? dataDirectory;

    /// <summary>An application that reports refused links and quitting to <paramref name="log"/>.</summary>
    public ApplicationState(LogSink log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
    }

    /// <summary>Name of the product, used for the default data directory; by default the entry assembly's name.</summary>
    public string ProductName
    {
        get { lock (gate) return productName ??= Assembly.GetEntryAssembly()?.GetName().Name ?? "Game"; }
        set { ArgumentException.ThrowIfNullOrEmpty(value); lock (gate) productName = value; }
    }

    /// <summary>
    /// The version string: by default the entry assembly's informational version without build metadata
    /// ("1.2.0", not "1.2.0+3f2c…"), else its assembly version.
    /// </summary>
    public string Version
    {
        get { lock (gate) return version ??= ReadVersion(); }
        set { ArgumentNullException.ThrowIfNull(value); lock (gate) version = value; }
    }

    /// <summary>The player kind; by default the desktop this process runs on. Settable so tests can stand in for another.</summary>
    public RuntimePlatform Platform { get; set; } = DetectPlatform();

    /// <summary>Where the game keeps its files; by default a per-user folder named after <see cref="ProductName"/>.</summary>
    public string DataDirectory
    {
        get { lock (gate) return dataDirectory ??= DefaultDataDirectory(); }
        set { ArgumentException.ThrowIfNullOrEmpty(value); lock (gate) dataDirectory = Path.GetFullPath(value); }
    }

    /// <summary>Whether the game's window has the input focus; kept current by the window host.</summary>
    public bool IsFocused { get; set; } = true;

    /// <summary>Replaces the desktop's URL opener (tests capture the URL here; a headless run may only log).</summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>URL schemes <see cref="OpenUrl"/> hands on; anything else is refused.</summary>
    public ISet<string> AllowedUrlSchemes { get; } = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "http", "https", "mailto", "market" };

    /// <summary>Raised by <see cref="Quit"/>; the host ends the frame loop when it sees it.</summary>
    public event Action? QuitRequested;

    /// <summary>
    /// Opens a link with the desktop's handler (a browser, the mail program). Only absolute URLs with a scheme
    /// from <see cref="AllowedUrlSchemes"/> are passed on, as a single argument and never through a shell.
    /// Returns false when the URL was refused or no opener could be started.
    /// </summary>
    public bool OpenUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!IsOpenable(url))
        {
            log.Warning($"[Application.OpenUrl] Refused to open '{url}': not an absolute link with an allowed scheme.");
            return false;
        }
        log.Info($"[Application.OpenUrl] {url}");
        var opener = UrlOpener;
        if (opener is not null)
        {
            opener(url);
            return true;
        }
        return DesktopUrlOpener.Open(url, log);
    }

    /// <summary>Asks the host to end the game after the current frame.</summary>
    public void Quit()
    {
        log.Info("[Application.Quit] Quit requested.");
        QuitRequested?.Invoke();
    }

    bool IsOpenable(string url)
    {
        foreach (var c in url)
            if (char.IsControl(c) || c == ' ') return false;
        return Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && AllowedUrlSchemes.Contains(uri.Scheme)
            && url.StartsWith(uri.Scheme + ":", StringComparison.OrdinalIgnoreCase);
    }

    static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        var informational = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            var plus = informational.IndexOf('+');
            return plus > 0 ? informational[..plus] : informational;
        }
        return assembly?.GetName().Version?.ToString() ?? "0.0.0";
    }

    static RuntimePlatform DetectPlatform()
    {
        if (OperatingSystem.IsWindows()) return RuntimePlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS()) return RuntimePlatform.OSXPlayer;
        return RuntimePlatform.LinuxPlayer;
    }

    string DefaultDataDirectory()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root)) root = Path.GetTempPath();
        return Path.Combine(root, ProductName);
    }
}
