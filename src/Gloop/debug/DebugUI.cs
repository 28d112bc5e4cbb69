using Engine;
using Engine.UI;

/// <summary>The developer panel: it removes its own object as soon as it starts, so it never shows in the game.</summary>
public sealed class DebugUI : Behaviour
{
    public GameObject? UIRoot;

    protected override void Start() => Destroy(GameObject);

    public void Show() => UIRoot?.SetActive(true);

    public void Hide() => UIRoot?.SetActive(false);
}

/// <summary>
/// A developer toggle that only reports its stored preference: "ON" when the key is above 0, "OFF" otherwise.
/// Nothing in the game writes the keys, and pressing the toggle changes nothing.
/// </summary>
public abstract class DebugToggle : Behaviour
{
    public Text? BtnText;

    protected abstract string Key { get; }

    protected override void Start()
    {
        if (BtnText is not null) BtnText.Content = Prefs.GetInt(Key, -1) > 0 ? "ON" : "OFF";
    }

    public void OnClick() { }
}

public sealed class ToogleInvincible : DebugToggle
{
    protected override string Key => "debug02";
}

public sealed class ToogleWhiteOut : DebugToggle
{
    protected override string Key => "debug03";
}

public sealed class ToogleRevive : DebugToggle
{
    protected override string Key => "debug04";
}

/// <summary>A toggle without behaviour.</summary>
public sealed class TooglePrickleStars : Behaviour
{
}

/// <summary>The field for granting Riroze Dollars; granting does nothing.</summary>
public sealed class GrantDollars : Behaviour
{
    /// <summary>The entry box (the engine's UI has no text entry; the field is never read).</summary>
    public Text? input;

    public void OnClick() { }
}
