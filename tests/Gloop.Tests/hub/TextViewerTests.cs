/*
 * Checks the paged text viewer alone, on a HeadlessHost with a bare canvas. ShowContent gives it a
 * title, the pages and an optional callback for closing. The tests then page through with the
 * button handlers and read the buttons, the page counter and the size of the content.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Gloop.Tests.Hub;

public class TextViewerTests
{
    /// <summary>
    /// The page index starts at 0 while the counter starts at 1: five pages at index 2 show "3/5"
    /// and both buttons, index 4 hides Next, and a single page hides both.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, false)]
    [InlineData(5, 0, false, true)]
    [InlineData(5, 2, true, true)]
    [InlineData(5, 4, true, false)]
    public void Page_buttons_show_only_where_there_is_a_page_to_go_to(int pages, int page, bool prev, bool next)
    {
        using var host = new HeadlessHost();
        var canvas = UiBuilder.Canvas();
        var viewer = UiScreens.TextViewer(canvas);
        var closed = 0;
        viewer.ShowContent("T", Enumerable.Range(1, pages).Select(i => "<b>Page " + i + "</b>").ToArray(), () => closed++);
        for (var i = 0; i < page; i++) viewer.OnNextPageClick();
        Assert.Equal(prev, viewer.PrevButton!.GameObject.ActiveSelf);
        Assert.Equal(next, viewer.NextButton!.GameObject.ActiveSelf);
        Assert.Equal((page + 1) + "/" + pages, viewer.PageCount!.Content);
        Assert.Equal("<b>Page " + (page + 1) + "</b>", viewer.CurrentPage!.Content);
        viewer.OnNextPageClick(); // on the last page it stays
        Assert.Equal(Math.Min(page + 1, pages - 1), viewer.PageIndex);
        viewer.OnHideClick();
        Assert.False(viewer.IsShown);
        // Hiding calls the callback exactly once.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_long_page_makes_its_content_taller_than_the_view_so_it_scrolls()
    {
        using var host = new HeadlessHost();
        var viewer = UiScreens.TextViewer(UiBuilder.Canvas());
        viewer.ShowContent("Privacy Policy", LegalTexts.PrivacyPolicy, null);
        // Read before the next ShowContent, which reuses the same content object and resizes it.
        var height = viewer.Content!.SizeDelta.Y;
        viewer.ShowContent("Short", ["one line"], null);
        Assert.True(height > viewer.Content.SizeDelta.Y, "the policy's first page is no taller than one line");
    }
}
