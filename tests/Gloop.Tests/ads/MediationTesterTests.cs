/*
 * Checks the text that MediationTester prints while a person would press its set-up, load and show
 * buttons, using a FakeMediation for the service. Answers raised by the fake appear in LogText
 * only after the host has stepped. LogText grows with each action, so most checks compare just its
 * end.
 */
using AdMediation;
using Engine;
using Gloop.Tests.Backend;

namespace Gloop.Tests.Ads;

public class MediationTesterTests : GameTest
{
    readonly FakeMediation sdk = new();
    readonly MediationTester tester;

    public MediationTesterTests()
    {
        tester = new GameObject("Tester").AddComponent<MediationTester>();
        tester.mediation = sdk;
        Host.Step();
    }

    [Fact]
    public void Show_before_set_up_or_before_a_load_says_why_nothing_is_shown()
    {
        // Nothing has been set up, so the refusal names initialisation; after set-up without a
        // load, the same call below names the missing video instead.
        tester.ShowRewardedVideo();
        Assert.EndsWith("\nShowing Rewarded AD...Mediation is not initialized.", tester.LogText);
        tester.SetupAd();
        sdk.CompleteInitialization();
        Host.Step();
        tester.ShowRewardedVideo();
        Assert.EndsWith("\nShowing Rewarded AD...Reward Video is not loaded.", tester.LogText);
        Assert.Equal(0, sdk.Ad.Shows);
    }

    [Fact]
    public void Set_up_load_and_show_print_each_answer_once_it_reaches_the_main_thread()
    {
        tester.SetupAd();
        // Compared in full, which also shows that the log starts out empty.
        Assert.Equal("\nInitialize with GameID:gloop-mediation-test ...", tester.LogText);
        Assert.Equal(["gloop-mediation-test"], sdk.GameIds);
        sdk.CompleteInitialization();
        Host.Step();
        Assert.Equal(0, sdk.Ad.Loads); // the tester loads only when asked
        tester.LoadAD();
        sdk.Ad.RaiseLoaded();
        Host.Step();
        Assert.EndsWith("\nLoading RewardedVideo...Rewarded AD loaded.", tester.LogText);
        tester.ShowRewardedVideo();
        Assert.Equal(1, sdk.Ad.Shows);
        sdk.Ad.RaiseShown();
        sdk.Ad.RaiseRewarded();
        Host.Step();
        // Shown was raised before the reward but adds no text of its own, so the completion
        // message directly follows "showing...".
        Assert.EndsWith("Video is loaded, showing...AD is completed, player rewards here.", tester.LogText);
        // One load came from LoadAD and the second from the Shown event.
        Assert.Equal(2, sdk.Ad.Loads); // loads again once shown
        // The label is optional: if there is one, its content must match LogText, and otherwise
        // the text is compared with itself.
        Assert.Equal(tester.LogText, tester.LogsText?.Content ?? tester.LogText);
    }
}
