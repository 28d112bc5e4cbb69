/*
 * Checks the hub's settings panel, the support mail it opens, and the validation of the links it
 * uses. Open builds the panel in a HubPanelScene without loading the hub, and the tests tap its
 * buttons there. The results are read from the player data, the button sprites and the list of
 * URLs the scene has recorded. The mail text and the link rules are also tested alone, without a
 * scene.
 */
using Engine;
using Engine.UI;

namespace Gloop.Tests.Hub;

public class SettingsTests
{
    /// <summary>
    /// Spaces become %20 because a mail program would show the "+" of form encoding as a plus sign.
    /// A real plus becomes %2b, so "A1B2+C3" keeps its meaning. Letters outside ASCII are escaped
    /// as UTF-8 bytes, for example ü as %c3%bc, and a literal percent sign becomes %25.
    /// </summary>
    [Fact]
    public void The_support_mail_escapes_every_field_and_spaces_reach_the_mail_program_as_percent_20()
    {
        var url = SupportMail.Url("support@gloop.game", "A1B2+C3", "1.2.0 beta", "Ubuntu 24.04 LTS & friends", "Pixel 7 Pro (Grüße, ça va?) 100%");

        Assert.Equal(
            "mailto:support@gloop.game?subject=Feedback%2fSupport&body="
            + "%0a%0a%0a%0a%0aPlayer%20ID%3a%20A1B2%2bC3"
            + "%0aVersion%3a%201.2.0%20beta"
            + "%0aOS%20Name%3a%20Ubuntu%2024.04%20LTS%20%26%20friends"
            + "%0aDevice%3a%20Pixel%207%20Pro%20(Gr%c3%bc%c3%9fe%2c%20%c3%a7a%20va%3f)%20100%25%0a",
            url);
        Assert.DoesNotContain("+", url);
        Assert.DoesNotContain(" ", url);
    }

    /// <summary>
    /// Builds a text viewer first, because the settings panel is handed one, then shows the panel
    /// and runs one frame. The menu is assigned inside the callback, so the callback must have run
    /// by the time the constructor returns. The caller owns the scene and has to dispose it.
    /// </summary>
    static (HubPanelScene Scene, SettingsMenu Menu) Open()
    {
        SettingsMenu? menu = null;
        var scene = new HubPanelScene((canvas, offline) =>
        {
            var viewerRoot = UiBuilder.Panel(canvas, null, "Viewer");
            var viewer = viewerRoot.GameObject.AddComponent<TextViewer>();
            viewer.ViewerRoot = viewerRoot.GameObject;
            menu = SettingsPanel.Build(canvas, offline.Links, viewer);
        });
        menu!.Show();
        scene.Host.StepFrames(1);
        return (scene, menu);
    }

    static Button ButtonNamed(string name) => GameObject.Find(name)!.GetComponent<Button>()!;

    [Fact]
    public void The_support_button_opens_the_mail_with_the_player_id_version_os_and_device()
    {
        var (scene, _) = Open();
        // A variable from a deconstruction cannot be declared with using, so a second one takes
        // over the disposal.
        using var _scene = scene;
        // The space in the ID makes the escaping visible in the URL that is opened.
        ServerManager.Instance!.PlayerId = "7F3A 19";

        scene.Tap(ButtonNamed("Support"));

        var expected = SupportMail.Url("support@gloop.game", "7F3A 19", Application.Version, Device.OperatingSystem, Device.Model);
        Assert.Equal([expected], scene.OpenedUrls);
        // The expected URL comes from the same method the button uses, so this literal piece
        // confirms that the ID really is in it.
        Assert.Contains("Player%20ID%3a%207F3A%2019%0a", expected);
    }

    [Fact]
    public void Switching_music_off_stores_it_changes_the_icon_at_once_and_marks_an_upload()
    {
        var (scene, menu) = Open();
        using var _scene = scene;
        Assert.Same(menu.MusicEnableSprite, menu.MusicButtonImg!.Sprite);

        scene.Tap(ButtonNamed("MusicBtn"));

        Assert.False(HubPanelScene.Data.MusicON);
        Assert.True(HubPanelScene.Data.SFXON);
        Assert.Same(menu.MusicDisableSprite, menu.MusicButtonImg.Sprite);
        // Changing the setting must also mark the records for upload, otherwise the choice would
        // stay on this device.
        Assert.True(AccountManager.Instance!.HasMarkedRecords);

        // Moves both switches in opposite directions to show that neither setting overwrites the
        // other.
        scene.Tap(ButtonNamed("SFXBtn"));
        scene.Tap(ButtonNamed("MusicBtn"));
        Assert.True(HubPanelScene.Data.MusicON);
        Assert.False(HubPanelScene.Data.SFXON);
        Assert.Same(menu.SFXDisableSprite, menu.SFXButtonImg!.Sprite);
    }

    [Fact]
    public void The_rating_panel_opens_the_store_page_and_closing_it_shows_the_options_again()
    {
        var (scene, menu) = Open();
        using var _scene = scene;
        scene.Tap(ButtonNamed("RateUs"));
        Assert.False(menu.Options!.ActiveSelf);
        Assert.True(menu.RateUSPanel!.ActiveSelf);

        // Calls the handlers directly: OK opens the store page and Close brings the options back.
        menu.OnRateUSOkClick();
        menu.OnRateUSClose();

        Assert.Equal(["market://details?id=game.gloop"], scene.OpenedUrls);
        Assert.True(menu.Options.ActiveSelf);
        // Rating from the settings must leave the "RateUs" preference unset.
        Assert.False(Prefs.HasKey("RateUs"));
    }
}

/// <summary>
/// Covers the check on the configured address and package ID, which end up inside URLs: characters
/// with a meaning there, such as "?", "&amp;" or a space, are refused, and so are empty values.
/// </summary>
public class AppLinksTests
{
    [Theory]
    [InlineData("support@gloop.game", "game.gloop", true)]
    [InlineData("", "game.gloop", false)]
    [InlineData("support@gloop.game?cc=someone@else.example", "game.gloop", false)] // would add a recipient to the mail
    [InlineData("help desk@gloop.game", "game.gloop", false)]
    [InlineData("support@gloop.game", "game.gloop&referrer=x", false)] // would change the store link
    [InlineData("support@gloop.game", "", false)]
    public void Only_a_plain_address_and_package_id_are_taken(string address, string packageId, bool taken)
    {
        var links = new AppLinks { SupportAddress = address, StorePackageId = packageId };
        // Accepted links come back as the same object. Refused ones throw a ContentException whose
        // message begins with the file name passed in, so the reader knows which file to correct.
        if (taken) Assert.Same(links, AppLinks.Checked(links, "AppLinks.json"));
        else Assert.StartsWith("AppLinks.json: ", Assert.Throws<ContentException>(() => AppLinks.Checked(links, "AppLinks.json")).Message);
    }
}
