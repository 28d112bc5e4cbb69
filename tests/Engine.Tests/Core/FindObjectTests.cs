/*
 * Checks that the lookups returning one object agree with those collecting a list, and that they
 * allocate nothing. Each test builds a tree with hidden, disabled or destroyed candidates ahead of
 * or around the right one, steps a frame, and compares the results. Allocation is measured by
 * reading the thread's byte counter before and after a hundred calls.
 */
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
        // This marker sits first under the first root, so a lookup that ignored the active state
        // would return it.
        hidden.SetActive(false);
        var disabled = new GameObject("disabled").AddComponent<Marker>();
        disabled.Enabled = false;
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        // Made after the disabled marker but placed under the first root, so the order of the tree
        // decides here and not the order of creation.
        var wanted = child.AddComponent<Marker>();
        new GameObject("later").AddComponent<Marker>();
        host.StepFrames(1);

        Assert.Same(EngineObject.FindObjectsOfType<Marker>()[0], EngineObject.FindObjectOfType<Marker>());
        Assert.Same(wanted, EngineObject.FindObjectOfType<Marker>());
        // The lookups above have already run once, so one-time setup costs fall outside the
        // measurement. The counter must match exactly: a single small allocation per call would
        // fail the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) EngineObject.FindObjectOfType<Marker>();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Null(EngineObject.FindObjectOfType<Camera>());
    }

    // The first-finding lookups must agree with the collecting ones on every tree: hidden subtrees, destroyed
    // objects and components, disabled behaviours, the kept objects after the scene's own.
    [Fact]
    public void The_first_one_found_is_the_first_one_collected_by_type_and_by_tag_and_the_kept_objects_come_last()
    {
        var kept = new GameObject("kept");
        kept.Tag = "Wanted";
        var keptMarker = kept.AddComponent<Marker>();
        // The object was made first, yet from here on it must come after those of the scene. With
        // nothing else present it is still found.
        EngineObject.DontDestroyOnLoad(kept);
        var runtime = host.Runtime;
        host.StepFrames(1);
        Assert.Same(keptMarker, runtime.FirstActive<Marker>());
        Assert.Same(kept, runtime.FirstWithTag("Wanted"));

        var parent = new GameObject("parent");
        var hidden = new GameObject("hidden") { Tag = "Wanted" };
        hidden.Transform.SetParent(parent.Transform);
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        var gone = new GameObject("gone") { Tag = "Wanted" };
        gone.Transform.SetParent(parent.Transform);
        var goneMarker = new GameObject("goneMarker").AddComponent<Marker>();
        var child = new GameObject("child") { Tag = "Wanted" };
        child.Transform.SetParent(parent.Transform);
        var wanted = child.AddComponent<Marker>();
        // Both forms of destruction are covered: a whole object carrying the tag, and just the
        // component of an object that lives on.
        EngineObject.DestroyImmediate(gone);
        EngineObject.DestroyImmediate(goneMarker);
        host.StepFrames(1);

        var markers = new List<Marker>();
        runtime.CollectActive(markers);
        Assert.Equal([wanted, keptMarker], markers);
        Assert.Same(wanted, runtime.FirstActive<Marker>());
        Assert.Equal([child, kept], runtime.FindWithTag("Wanted"));
        Assert.Same(child, runtime.FirstWithTag("Wanted"));
        Assert.Null(runtime.FirstWithTag("Nobody"));

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) runtime.FirstWithTag("Wanted");
        // Clear keeps the list's capacity, so collecting the same two markers again needs no new
        // array.
        markers.Clear();
        runtime.CollectActive(markers);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
