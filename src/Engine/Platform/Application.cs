/*
 * Forwards property reads and writes, event subscriptions and calls to the ApplicationState of the
 * services in effect, and keeps no state of its own. That state is looked up on each access, so
 * the same line of game code reaches whichever game is current when it runs. A value set here is
 * stored in that game's ApplicationState, which also does the argument checks and locking.
 */
namespace Engine;

/// <summary>The running game's application (<see cref="EngineServices.Application"/> of the game in effect).</summary>
public static class Application
{
    static ApplicationState State => EngineServices.Current.Application;

    /// <inheritdoc cref="ApplicationState.ProductName"/>
    public static string ProductName { get => State.ProductName; set => State.ProductName = value; }

    /// <inheritdoc cref="ApplicationState.Version"/>
    public static string Version { get => State.Version; set => State.Version = value; }

    /// <inheritdoc cref="ApplicationState.Platform"/>
    public static RuntimePlatform Platform { get => State.Platform; set => State.Platform = value; }

    /// <inheritdoc cref="ApplicationState.DataDirectory"/>
    public static string DataDirectory { get => State.DataDirectory; set => State.DataDirectory = value; }

    /// <inheritdoc cref="ApplicationState.IsFocused"/>
    public static bool IsFocused { get => State.IsFocused; set => State.IsFocused = value; }

    /// <inheritdoc cref="ApplicationState.UrlOpener"/>
    public static Action<string>? UrlOpener { get => State.UrlOpener; set => State.UrlOpener = value; }

    /// <inheritdoc cref="ApplicationState.AllowedUrlSchemes"/>
    public static ISet<string> AllowedUrlSchemes => State.AllowedUrlSchemes;

    /// <inheritdoc cref="ApplicationState.QuitRequested"/>
    public static event Action? QuitRequested
    {
        add => State.QuitRequested += value;
        // Removal looks up the current application again, so it detaches the handler only while
        // the application it was added to is in effect.
        remove => State.QuitRequested -= value;
    }

    /// <inheritdoc cref="ApplicationState.OpenUrl"/>
    public static bool OpenUrl(string url) => State.OpenUrl(url);

    /// <inheritdoc cref="ApplicationState.Quit"/>
    public static void Quit() => State.Quit();
}
