using System.Globalization;
using System.Text;
using Engine;

namespace Tally;

/// <summary>
/// A local stand-in for the social service's SDK: it keeps its switches and writes the app events it
/// is given to the game's log instead of sending them anywhere.
/// </summary>
public sealed class SocialSdk
{
    public static SocialSdk Shared { get; } = new();

    /// <summary>Whether initialisation succeeds; cleared to stand in for a broken install.</summary>
    public bool InitSucceeds { get; set; } = true;

    public bool IsInitialized { get; private set; }

    // The real SDK starts with automatic logging on until told otherwise.
    public bool AutoLogAppEventsEnabled { get; set; } = true;
    public bool AdvertiserIDCollectionEnabled { get; set; } = true;
    public bool AdvertiserTrackingEnabled { get; set; }

    public IReadOnlyList<string> DataProcessingOptions { get; private set; } = [];
    public int DataProcessingCountry { get; private set; }
    public int DataProcessingState { get; private set; }

    /// <summary>Every event logged, in order (name only).</summary>
    public List<string> LoggedEvents { get; } = new();

    public void Init(Action onInitComplete)
    {
        IsInitialized = InitSucceeds;
        onInitComplete();
    }

    public void ActivateApp() => LogAppEvent("fb_mobile_activate_app", null, null);

    public void SetDataProcessingOptions(string[] options, int country, int state)
    {
        DataProcessingOptions = options.ToArray();
        DataProcessingCountry = country;
        DataProcessingState = state;
    }

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object>? parameters)
    {
        LoggedEvents.Add(name);
        var line = new StringBuilder("[SocialSdk] App event ").Append(name);
        if (valueToSum is { } sum) line.Append(" value=").Append(sum.ToString(CultureInfo.InvariantCulture));
        if (parameters is { Count: > 0 })
        {
            line.Append(" params={");
            var first = true;
            foreach (var (key, value) in parameters)
            {
                if (!first) line.Append(", ");
                first = false;
                line.Append(key).Append('=').Append(Convert.ToString(value, CultureInfo.InvariantCulture));
            }
            line.Append('}');
        }
        Log.Info(line.ToString());
    }
}
