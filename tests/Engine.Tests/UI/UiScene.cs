using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A headless game with an event system and one screen-space canvas, driven by scripted pointer input.</summary>
public abstract class UiScene : IDisposable
{
    protected UiScene(int width = 540, int height = 960)
    {
        Host = new HeadlessHost(width, height);
        Events = UiBuilder.EventSystem();
        Canvas = UiBuilder.Canvas("Canvas");
        Host.StepFrames(1);
    }

    protected HeadlessHost Host { get; }
    protected EventSystem Events { get; }
    protected Canvas Canvas { get; }

    /// <summary>Presses at a point and releases at another (or the same), a frame each.</summary>
    protected void Tap(Vector2 down, Vector2? up = null)
    {
        Host.Input.Press(down);
        Host.StepFrames(1);
        Host.Input.Release(up ?? down);
        Host.StepFrames(1);
    }

    /// <summary>Presses, moves in steps to the end point, then releases there.</summary>
    protected void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Host.Input.Press(from);
        Host.StepFrames(1);
        for (var i = 1; i <= steps; i++)
        {
            Host.Input.Move(Vector2.Lerp(from, to, i / (float)steps));
            Host.StepFrames(1);
        }
        Host.Input.Release(to);
        Host.StepFrames(1);
    }

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
