using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>Looking up one object of a type is cheap enough for every frame.</summary>
public class FindObjectTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    sealed class Marker : Behaviour { }

    [Fact]
    public void The_first_active_one_is_found_in_scene_order_without_allocating()
    {
        var parent = new GameObject("parent");
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(parent.Transform);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var disabled = new GameObject("disabled").AddComponent<Marker>();
        disabled.Enabled = false;
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var wanted = child.AddComponent<Marker>();
        new GameObject("later").AddComponent<Marker>();
        host.StepFrames(1);

        Assert.Same(EngineObject.FindObjectsOfType<Marker>()[0], EngineObject.FindObjectOfType<Marker>());
        Assert.Same(wanted, EngineObject.FindObjectOfType<Marker>());
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) EngineObject.FindObjectOfType<Marker>();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Null(EngineObject.FindObjectOfType<Camera>());
    }
}
