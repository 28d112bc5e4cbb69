/*
 * Assembles two developer screens in code, one for driving the mediation service by hand and one
 * for reading its state. Both builders start from the same helper, which creates the camera, event
 * system, canvas and heading, then add their own widgets and a behaviour. That behaviour is
 * attached to an object of the screen and receives its text fields by assignment afterwards.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The developer screens of the rewarded videos, reached with <c>--scene</c> (see <see cref="GameScenes"/>).</summary>
internal static class AdToolScenes
{
    public const string MediationTesterName = "MediationTester";
    public const string DebugAdStatusName = "DebugAdStatus";

    static Canvas Screen(string title)
    {
        var cameraGo = SceneKit.Object("Main Camera", new Vector3(0, 0, -10));
        cameraGo.Tag = "MainCamera";
        cameraGo.AddComponent<Camera>().BackgroundColor = Palette.Background;
        UiBuilder.EventSystem();
        var canvas = UiBuilder.Canvas("ToolCanvas");
        var heading = UiBuilder.Text(canvas, "<b>" + title + "</b>", 72f, Palette.Text, TextAnchor.MiddleCenter, new Vector2(1000f, 110f), new Vector2(0f, 860f), "Title");
        heading.ShadowColor = Palette.Accent;
        return canvas;
    }

    public static MediationTester BuildMediationTester()
    {
        var canvas = Screen("Mediation tester");
        var tester = canvas.GameObject.AddComponent<MediationTester>();
        // Shares the service of the live ad manager, so the tester works on the same one as the
        // game; with no live manager it gets null.
        tester.mediation = ADManager.instance.IsLive() ? ADManager.instance.mediation : null;
        var buttons = new (string Label, Action Click)[] { ("SET UP", tester.SetupAd), ("LOAD", tester.LoadAD), ("SHOW", tester.ShowRewardedVideo) };
        // The three buttons are centred on x = -340, 0 and 340; at 300 wide that leaves gaps of
        // 40.
        for (var i = 0; i < buttons.Length; i++)
            UiBuilder.Button(canvas, "<b>" + buttons[i].Label + "</b>", buttons[i].Click, new Vector2(300f, 120f), new Vector2(-340f + i * 340f, 700f),
                Palette.Sticky, 50f, Palette.Background, 60f, buttons[i].Label);

        var scroll = UiBuilder.ScrollView(canvas, new Vector2(1000f, 1400f), new Vector2(0f, -100f), background: Palette.Panel);
        scroll.GameObject.GetComponent<Image>()!.CornerRadius = 30f;
        var logs = UiBuilder.Text(scroll.Content!, "", 40f, Palette.Text, TextAnchor.UpperLeft, name: "Logs");
        logs.RectTransform!.Stretch(24f);
        // The log text and the scrolled content it stretches over are handed over separately, as
        // the tester holds a reference to each.
        tester.Content = scroll.Content;
        tester.LogsText = logs;
        tester.ErrorText = UiBuilder.Text(canvas, "", 40f, Palette.Danger, TextAnchor.MiddleCenter, new Vector2(1000f, 80f), new Vector2(0f, -860f), "Error");
        return tester;
    }

    public static DebugAdStatus BuildDebugAdStatus()
    {
        var canvas = Screen("Ad status");
        var card = UiBuilder.Image(canvas, UiPalette.Card, new Vector2(900f, 360f), name: "Card");
        card.CornerRadius = 40f;
        var msg = UiBuilder.Text(card, "", 60f, Palette.Text, TextAnchor.MiddleCenter, new Vector2(840f, 300f), name: "Msg");
        var status = card.GameObject.AddComponent<DebugAdStatus>();
        // Must be set before the behaviour's Start runs: Start writes the label once and returns
        // without writing when Msg is null.
        status.Msg = msg;
        UiBuilder.Button(canvas, "<b>OK</b>", status.OnClick, new Vector2(300f, 110f), new Vector2(0f, -300f), Palette.Sticky, 50f, Palette.Background, 55f, "OK");
        return status;
    }
}
