/*
 * Checks how EngineObject.Instantiate copies a tree of objects: which references are remapped,
 * where the copy lands and when its hooks run. Each test builds a source, copies it, then compares
 * the two through Probe, whose fields hold the references and whose journal shows the hooks. The
 * host must exist before an object is made, so it is a field, and Dispose ends it after each test.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class CopyTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Copy_remaps_references_inside_the_tree_and_keeps_those_outside()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("root");
        var child = GameObject.CreateTemplate("child");
        child.Transform.SetParent(template.Transform, false);
        child.Transform.LocalPosition = new Vector3(0, 2, 0);
        var rootProbe = template.AddComponent<Probe>();
        var childProbe = child.AddComponent<Probe>();
        rootProbe.Target = child;
        rootProbe.Partner = childProbe;
        // One entry lies inside the copied tree and one outside, so a single list shows both
        // rules: child is swapped for its copy while outside stays the same object.
        rootProbe.Targets = new List<GameObject> { child, outside };
        childProbe.Target = outside;
        Assert.Empty(rootProbe.Journal); // templates never run

        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), 0);

        var copyProbe = copy.GetComponent<Probe>()!;
        var copyChild = copy.Transform.GetChild(0).GameObject;
        Assert.NotSame(rootProbe, copyProbe);
        Assert.Same(copyChild, copyProbe.Target);
        Assert.Same(copyChild.GetComponent<Probe>(), copyProbe.Partner);
        Assert.Same(outside, copyChild.GetComponent<Probe>()!.Target);
        Assert.NotSame(rootProbe.Targets, copyProbe.Targets);
        Assert.Equal(new[] { copyChild, outside }, copyProbe.Targets);
        // The given position replaces the root's, and the child keeps its local offset: (10, 0, 0)
        // + (0, 2, 0) = (10, 2, 0).
        Assert.Equal(new Vector3(10, 2, 0), copyChild.Transform.Position);
        Assert.Contains("p.Awake", copyProbe.Journal);
        Assert.True(template.IsTemplate);
    }

    [Fact]
    public void Copy_under_a_parent_keeps_local_coordinates()
    {
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5, 5, 0);
        var template = GameObject.CreateTemplate("t");
        template.Transform.LocalPosition = new Vector3(1, 1, 1);
        var copy = EngineObject.Instantiate(template, parent.Transform);
        Assert.Equal(new Vector3(1, 1, 1), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(6, 6, 1), copy.Transform.Position);
        Assert.Same(parent.Transform, copy.Transform.Parent);
    }

    [Fact]
    public void Copy_of_an_inactive_scene_object_stays_inactive_until_activated()
    {
        var template = new GameObject("t");
        var probe = template.AddComponent<Probe>();
        template.SetActive(false);
        var copy = EngineObject.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        var copyProbe = copy.GetComponent<Probe>()!;
        Assert.NotSame(probe.Journal, copyProbe.Journal);
        // Emptying the list here leaves just what activation adds. Awake showing up afterwards
        // proves that it had been held back while the copy was inactive.
        copyProbe.Journal.Clear();
        copy.SetActive(true);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, copyProbe.Journal);
    }
}
