using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace Gloop.Tests.Hub;

/// <summary>
/// A headless game with one of the hub's panels built on a bare canvas, and a tap that presses a button
/// through the engine's own pointer input.
/// </summary>
public sealed class HubPanelScene : IDisposable
{
    public HeadlessHost Host { get; } = new();
    public Canvas Canvas { get; private set; } = null!;
    public List<string> OpenedUrls { get; } = new();

    public HubPanelScene(Action<Canvas, OfflineTuning> build)
    {
        Prefs.DeleteAll();
        var offline = OfflineTuning.Load(GameScenes.ContentDirectory);
        Application.UrlOpener = OpenedUrls.Add;
        Host.Runtime.Scenes.Register("Panel", _ =>
        {
            UiBuilder.EventSystem();
            Canvas = UiBuilder.Canvas("HubCanvas");
            build(Canvas, offline);
        });
        Host.Runtime.Scenes.LoadImmediate("Panel");
        Host.StepFrames(2);
    }

    /// <summary>Leaves the scene and enters it again, as a player coming back to the hub.</summary>
    public void Reload()
    {
        Host.Runtime.Scenes.LoadImmediate("Panel");
        Host.StepFrames(2);
    }

    public static PlayerData Data => AccountManager.Instance!._Data;

    public void Tap(Button button)
    {
        Assert.True(button.IsInteractable, $"'{button.Name}' cannot be pressed");
        var rect = button.GetComponent<RectTransform>()!;
        var screen = rect.Canvas!.CanvasToScreen(rect.Rect.Center)!.Value;
        Host.Input.Press(screen);
        Host.StepFrames(1);
        Host.Input.Release(screen);
        Host.StepFrames(1);
    }

    public void Dispose() => Host.Dispose();
}
