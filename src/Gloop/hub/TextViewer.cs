using System.Numerics;
using Engine;
using Engine.UI;
using Tally;

/// <summary>A paged text pop-up: one rich-text page at a time in a scroll view, with page buttons, a counter and a close button.</summary>
public sealed class TextViewer : Behaviour
{
    public GameObject? ViewerRoot;
    public Text? Title;
    public Button? PrevButton;
    public Button? NextButton;
    public Text? PageCount;
    public Button? OkButton;
    public Text? CurrentPage;
    public ScrollRect? ScrollView;
    public RectTransform? Content;

    string[] CurrentContent = [];
    int PageIdx;
    int TotalPage;
    Action? _callback;

    /// <summary>The page shown, 0-based.</summary>
    public int PageIndex => PageIdx;
    public int PageTotal => TotalPage;
    public bool IsShown => ViewerRoot is { ActiveSelf: true };

    protected override void Awake()
    {
        PrevButton?.OnClick.AddListener(OnPrevPageClick);
        NextButton?.OnClick.AddListener(OnNextPageClick);
        OkButton?.OnClick.AddListener(OnHideClick);
    }

    public void ShowContent(string title, string[] content, Action? callback)
    {
        _callback = callback;
        ViewerRoot?.SetActive(true);
        if (Title is not null) Title.Content = title;
        CurrentContent = content ?? [];
        PageIdx = 0;
        TotalPage = CurrentContent.Length;
        ShowPage();
    }

    public void OnPrevPageClick()
    {
        if (PageIdx <= 0) return;
        PageIdx--;
        ShowPage();
    }

    public void OnNextPageClick()
    {
        if (PageIdx >= TotalPage - 1) return;
        PageIdx++;
        ShowPage();
    }

    public void OnHideClick()
    {
        ViewerRoot?.SetActive(false);
        _callback.SafeInvoke();
    }

    void ShowPage()
    {
        if (ScrollView is not null) ScrollView.Velocity = Vector2.Zero;
        if (CurrentPage is not null)
        {
            CurrentPage.Content = TotalPage > 0 ? CurrentContent[PageIdx] : "";
            if (Content is not null)
            {
                // The page is laid out at the content's width; the content grows to hold it, so it scrolls when long.
                Content.SizeDelta = new Vector2(Content.SizeDelta.X, CurrentPage.PreferredHeight + 10f);
            }
        }
        if (ScrollView is not null) ScrollView.VerticalNormalizedPosition = 1f;
        PrevButton?.GameObject.SetActive(TotalPage > 1 && PageIdx > 0);
        NextButton?.GameObject.SetActive(TotalPage > 1 && PageIdx + 1 != TotalPage);
        if (PageCount is not null) PageCount.Content = (PageIdx + 1) + "/" + TotalPage;
    }
}
