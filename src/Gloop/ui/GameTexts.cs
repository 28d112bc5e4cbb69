/// <summary>
/// The game's own texts in one place, so a screen's wording is read and changed here rather than in its
/// builder. Texts the game's design fixes word for word ("Points", "Revive (", the pop texts, " METERS")
/// stay beside the code that shows them.
/// </summary>
internal static class GameTexts
{
    // The HUD.
    public const string ComboCaption = "COMBO";

    // The results.
    public const string EndTitle = "SPLAT!";
    public const string InkEarned = "INK EARNED";
    public const string BestCombo = "BEST COMBO";
    public const string ComboBonus = "COMBO BONUS";
    public const string TryAgain = "TRY AGAIN";
    public const string NewBest = "NEW BEST";
    /// <summary>Before the record to beat on a results row's tag.</summary>
    public const string BestPrefix = "BEST ";
    /// <summary>After a distance, on the record tag and the best-distance line.</summary>
    public const string MetresSuffix = " m";
    /// <summary>The unit beside the distance figure while it counts.</summary>
    public const string MetresUnit = "m";

    // How a life ended, under the results' title.
    public const string CaughtByTheRedInk = "Caught by the red ink";
    public const string PoppedOnTheSpikes = "Popped on the spikes";
    public const string OutOfEnergy = "Out of energy";
    public const string TheFieldRanDry = "The field ran dry";

    // The offer of a revive by video.
    public const string KeepClimbing = "KEEP CLIMBING?";
    public const string VideoOffer = "Watch a short video to jump<br>straight back into this climb.";
    public const string Watch = "WATCH";
    public const string NoThanks = "No thanks";
    public const string NoVideoReady = "No video is ready yet, try again in a moment";

    // The house video.
    public const string VideoTag = "REWARDED";
    public const string VideoHint = "Watch to the end to earn your reward";
    public const string VideoRewarded = "<b>Reward earned!</b> Close the video to continue";
    public const string VideoCloseWarning = "<b>Close now and lose the reward?</b> Tap ✕ again to close";
    public const string FilmFling = "FLING THE GLOOP";
    public const string FilmCombo = "STICK FOR A COMBO";
    public const string FilmRedWall = "OUTRUN THE RED WALL";
    public const string FilmTitle = "GLOOP";
    public const string FilmTagline = "Fling higher. The ink never ends.";
    public const string FilmCallToAction = "KEEP CLIMBING";

    // The best-distance line across the level: its caption is this, the distance and the metres.
    public const string BestLinePrefix = "BEST  ";

    // The tutorial pop-ups (their steps' own texts are in content/tutorial/steps.json).
    public const string HowToPlay = "HOW TO PLAY";
    public const string GotIt = "GOT IT!";
    /// <summary>Beside the energy meter while the tutorial points it out.</summary>
    public const string EnergyHint = "ENERGY<br><size=70%>each fling uses some</size>";

    // The boot.
    public const string BootStatus = "<i>getting the ink ready…</i>";
    public const string WaitCaption = "Loading…";
    public const string ConsentTitle = "BEFORE YOU CLIMB";
    public const string ConsentBody = "Gloop keeps your progress on our game server. Read our <b>Terms of Use</b> and <b>Privacy Policy</b>, then press <b>ACCEPT</b> to agree and play.";
    public const string TermsButton = "Terms of Use";
    public const string PrivacyButton = "Privacy Policy";
    public const string Accept = "ACCEPT";
    public const string Cancel = "Cancel";
    public const string ReConfirmTitle = "ARE YOU SURE?";
    public const string ReConfirmBody = "Gloop can only be played once you have accepted the Terms of Use and the Privacy Policy.<br><br>You can read both before deciding.";
    public const string Back = "BACK";
    public const string Ok = "OK";

    // The hub.
    public const string Play = "PLAY";
    public const string Customize = "CUSTOMIZE";
    public const string Settings = "SETTINGS";

    // The in-run menu.
    public const string Paused = "PAUSED";
    public const string Resume = "RESUME";
    public const string Music = "MUSIC";
    public const string Sound = "SOUND";
    public const string ToHub = "BACK TO HUB";
    public const string LeaveRunTitle = "LEAVE THIS CLIMB?";
    public const string LeaveRunBody = "Your points from this climb will be lost.";
    public const string Leave = "LEAVE";
    public const string Stay = "STAY";
    public const string Hub = "HUB";
    public const string Shop = "SHOP";
    public const string RedWallCallOut = "THE RED INK IS RISING!";

    // The customization menu and its detail view.
    public const string CustomizeTitle = "CUSTOMIZE";
    public const string UpgradesCaption = "ENERGY UPGRADES";
    public const string SkinsCaption = "SKINS";
    public const string ActiveMark = "ACTIVE";
    public const string Activate = "ACTIVATE";
    public const string CannotAfford = "Not enough ink coins yet: keep climbing!";
    /// <summary>After the figure, on an upgrade's detail.</summary>
    public const string MaxEnergySuffix = " energy for every run";
    public const string BoostsButton = "BOOSTS & CHALLENGES";

    // The settings menu and the rating prompt.
    public const string SettingsTitle = "SETTINGS";
    public const string TermsOfUse = "TERMS OF USE";
    public const string PrivacyPolicy = "PRIVACY POLICY";
    public const string RateGloop = "RATE GLOOP";
    public const string Support = "SUPPORT";
    public const string RatePanelText = "<b>Enjoying Gloop?</b><br>A rating on the store helps the ink flow.";
    public const string RatePromptText = "<b>Love your new look?</b><br>Tell others with a rating on the store.";
    public const string RateNow = "RATE NOW";
    public const string NotNow = "Not now";
    public const string MaybeLater = "Maybe later";

    // The boosts and challenges.
    public const string BoostsTitle = "BOOSTS";
    public const string BoostsCaption = "BOOSTS";
    public const string ChallengesCaption = "CHALLENGES";
    public const string BoostPower = "SELECTED BOOST POWER";
    public const string BoostBalancePrefix = "Boost coins: ";
    public const string Unlock = "UNLOCK";
}
