using Engine;

/// <summary>
/// Asks for a rating after a skin purchase, until the player has once said yes: "RateUs" holds 1 from then
/// on. A dismissed prompt may ask again at the next purchase.
/// </summary>
public sealed class RateUSPrompt : Behaviour
{
    public const string RateUsKey = "RateUs";

    static readonly RuntimeLocal<RateUSPrompt> current = new();
    public static RateUSPrompt? Instance { get => current.Value; private set => current.Value = value; }

    public GameObject? UIRoot;
    /// <summary>The game's store package id, for the store page.</summary>
    public string StorePackageId = "";

    public bool IsShown => UIRoot is { ActiveSelf: true };

    protected override void Awake()
    {
        if (Instance.IsLive() && Instance != this)
        {
            Destroy(this);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Show()
    {
        if (Prefs.GetInt(RateUsKey, -1) < 0) UIRoot?.SetActive(true);
    }

    public void OnRateUSClick()
    {
        Prefs.SetInt(RateUsKey, 1);
        Application.OpenUrl(SupportMail.StoreUrl(StorePackageId));
        Hide();
    }

    public void Hide() => UIRoot?.SetActive(false);
}
