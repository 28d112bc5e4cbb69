/// <summary>
/// The terms of use and the privacy policy, one rich-text page per element. The consent panel and the
/// settings menu show the same pages. What they say must stay true to what the game and its backend keep:
/// a change to what is stored, sent or readable by the operator changes these pages with it.
/// </summary>
internal static class LegalTexts
{
    /// <summary>
    /// A const, so the compiler folds it into the page strings below and no initialisation order
    /// matters. It is joined in at three places: the end of the terms, the account-closing
    /// paragraph of the policy and the policy's last line. Players are told to write here to close
    /// an account or have its data erased, so the address has to reach someone who can do both.
    /// </summary>
    public const string SupportAddress = "support@gloop.game";

    /// <summary>
    /// Each element is a page and the plus signs join the lines of one page, so a comma is what
    /// starts the next. A viewer such as TextViewer takes the page count from the array's length,
    /// which gives 1/3 to 3/3 here. Each page is shown alone, so a tag has to be closed on the page
    /// that opens it. The progress listed in brackets on the second page is also described under
    /// "Your records" in PrivacyPolicy; keep the two in step.
    /// </summary>
    public static readonly string[] TermsOfUse =
    [
        "<size=120%><b>Welcome to Gloop</b></size><br><br>"
        + "These terms are the agreement between you and the makers of Gloop for playing the game. "
        + "By pressing <b>ACCEPT</b> you agree to them and to the privacy policy. "
        + "If you do not agree, do not play.<br><br>"
        + "<b>The game</b><br>"
        + "Gloop is free to play. You may play it for your own fun on your own devices. "
        + "You may not sell it, copy it for others, take it apart to make another game, "
        + "or use cheats, bots or changed copies of the game to gain an advantage or harm the game's servers.",

        "<size=120%><b>Your account and progress</b></size><br><br>"
        + "The game makes an account for this device the first time it starts. "
        + "Your progress (ink coins, records, skins, upgrades and tutorial steps) is kept with that account on our game server "
        + "and a copy on this device.<br><br>"
        + "<b>Ink coins and items</b> have no money value. They cannot be sold, traded or exchanged for money, "
        + "and they belong to the account they were earned on.<br><br>"
        + "We may close an account that breaks these terms, for a time or for good.",

        "<size=120%><b>Rewarded videos</b></size><br><br>"
        + "At the end of a climb the game may offer a short video. Watching it to the end revives you in that climb; "
        + "closing it early earns nothing. Watching is always your choice.<br><br>"
        + "<b>Changes and service</b><br>"
        + "We work to keep the game and its server running, but we cannot promise that they always will. "
        + "We may change the game, these terms and the policy; the game shows you the new version "
        + "before it applies to you.<br><br>"
        + "<i>Questions: " + SupportAddress + "</i>",
    ];

    /// <summary>
    /// The pages are split by place: what stays on the device, what the server keeps, and who can
    /// read it. A new preference belongs on the first page, a new account field, record or event on
    /// the second. Sentences that deny something, such as "never the id itself" or "no name,
    /// e-mail, location", can be made untrue by an addition elsewhere even when no listed item
    /// changes. The last page also relies on the settings showing the player id and on the name of
    /// the server's command.
    /// </summary>
    public static readonly string[] PrivacyPolicy =
    [
        "<size=120%><b>What stays on this device</b></size><br><br>"
        + "• <b>A random device id</b>, made by the game the first time it starts. It is not taken from your hardware "
        + "and says nothing about you; it is what logs this device in to your account.<br>"
        + "• <b>The game's preferences</b>: that you accepted these terms, your revive credits, tutorial and start choices, "
        + "your best points and distance and your ink-coin total.<br>"
        + "• <b>A copy of your records</b>, so progress made while the server cannot be reached is not lost, "
        + "and the game's own log file.<br><br>"
        + "Uninstalling the game, or deleting its data folder, removes all of it.",

        "<size=120%><b>What our game server keeps</b></size><br><br>"
        + "• <b>Your device id, hashed</b>: the server keeps only a one-way fingerprint of it, never the id itself.<br>"
        + "• <b>Your account</b>: a player id, when it was made and last logged in, your device's model name "
        + "and operating system.<br>"
        + "• <b>Your records</b>: ink coins, best points and distance, skins and upgrades, music and sound settings, tutorial steps, "
        + "and items granted to you.<br>"
        + "• <b>Game events</b>: how each climb started and ended (points, distance, combo, what ended it), "
        + "your flings, tutorial steps, and whether rewarded videos loaded, were shown and were watched.<br><br>"
        + "We keep no name, e-mail, location, contacts or advertising id.",

        "<size=120%><b>Who can read it</b></size><br><br>"
        + "The operator of the game server can read your account, your records, your items and your game events, "
        + "to keep the game fair, help you when you write to us, and balance the game. We do not sell or share them.<br><br>"
        + "<b>Closing your account</b><br>"
        + "Write to <b>" + SupportAddress + "</b> with the player id shown in the settings. "
        + "The operator then closes the account with the server's <b>player delete</b> command: it can no longer log in "
        + "and its sessions end at once. Its records and events stay stored on the server, unused; "
        + "ask in the same mail if you want them erased as well.<br><br>"
        + "<i>Questions: " + SupportAddress + "</i>",
    ];
}
