using Engine;

/// <summary>
/// The consent panel of the boot: the agreement with its four buttons, the paged viewer of the terms and
/// the policy, and the page that cancel leads to. The only way out is accepting.
/// </summary>
public sealed class GDPRPanel : Behaviour
{
    public GameObject? UIRoot;
    public TextViewer? viewer;
    public GameObject? Agreement;
    public GameObject? ReConfirm;
    public string[] TOUCotent = LegalTexts.TermsOfUse;
    public string[] PrivacyPolicyContent = LegalTexts.PrivacyPolicy;
    /// <summary>The agreement's accept button (bound to the boot's <see cref="Loading.OnGDPRConfirmClick"/>).</summary>
    public Engine.UI.Button? AcceptButton;

    static readonly RuntimeLocal<GDPRPanel> enabledPanel = new();

    /// <summary>The panel while it is active and enabled, else null: kept, not searched for, since the autopilot asks every frame.</summary>
    public static GDPRPanel? Current => enabledPanel.Value;

    protected override void OnEnable() => enabledPanel.Value = this;

    protected override void OnDisable()
    {
        if (enabledPanel.Value == this) enabledPanel.Value = null;
    }

    protected override void Start()
    {
        UIRoot?.SetActive(false);
        Agreement?.SetActive(false);
        ReConfirm?.SetActive(false);
    }

    public bool IsShown => UIRoot is { ActiveSelf: true };

    public void Show()
    {
        UIRoot?.SetActive(true);
        Agreement?.SetActive(true);
    }

    public void Hide() => UIRoot?.SetActive(false);

    public void OnToUClick()
    {
        Agreement?.SetActive(false);
        viewer?.ShowContent("Terms of Use", TOUCotent, null);
    }

    public void OnPrivacyClick()
    {
        Agreement?.SetActive(false);
        viewer?.ShowContent("Privacy Policy", PrivacyPolicyContent, null);
    }

    public void OnViewerClose()
    {
        viewer?.OnHideClick();
        Agreement?.SetActive(true);
    }

    public void OnCancelClick()
    {
        Agreement?.SetActive(false);
        ReConfirm?.SetActive(true);
    }

    public void OnConfirmHide()
    {
        ReConfirm?.SetActive(false);
        Agreement?.SetActive(true);
    }
}
