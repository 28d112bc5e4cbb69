/*
 * Checks that an object is active in the hierarchy only while its own flag and those of its
 * ancestors are on, and that component hooks follow that state. Most tests build a three-level
 * chain with `Chain`, change flags or parents, and compare `States` with the expected values,
 * listed from top to leaf. Flag and parent changes show at once, whereas update hooks need a host
 * step to run. Copies, destruction and scene loads are covered as well.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>An object's active-in-hierarchy state and the hooks that follow it, through every way the hierarchy changes.</summary>
public class ActiveStateTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>top → middle → leaf, every one active.</summary>
    static (GameObject top, GameObject middle, GameObject leaf) Chain()
    {
        var top = new GameObject("top");
        var middle = new GameObject("middle");
        middle.Transform.SetParent(top.Transform);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(middle.Transform);
        return (top, middle, leaf);
    }

    /// <summary>
    /// Results come in the order of the arguments, so an expected array reads like the call.
    /// </summary>
    static bool[] States(params GameObject[] objects) => objects.Select(o => o.ActiveInHierarchy).ToArray();

    [Fact]
    public void A_flag_anywhere_up_the_chain_decides_and_a_flag_set_under_an_inactive_parent_waits_for_it()
    {
        var (top, middle, leaf) = Chain();
        Assert.Equal(new[] { true, true, true }, States(top, middle, leaf));

        top.SetActive(false);
        Assert.Equal(new[] { false, false, false }, States(top, middle, leaf));

        // Changed while hidden by the top: nothing shows until the top is back, then only what is on.
        middle.SetActive(false);
        // The leaf's own flag goes off and stays off, while the middle's is put back on the next
        // line. That is why only the leaf stays inactive when the top returns.
        leaf.SetActive(false);
        middle.SetActive(true);
        Assert.Equal(new[] { false, false, false }, States(top, middle, leaf));

        top.SetActive(true);
        Assert.Equal(new[] { true, true, false }, States(top, middle, leaf));
        Assert.False(leaf.ActiveSelf);

        leaf.SetActive(true);
        middle.SetActive(false);
        Assert.Equal(new[] { true, false, false }, States(top, middle, leaf));
        // `ActiveSelf` is the object's own flag; it stays on although the inactive middle hides
        // the leaf.
        Assert.True(leaf.ActiveSelf);
    }

    [Fact]
    public void Moving_under_an_inactive_parent_and_out_again_and_to_the_root_follows_the_new_chain()
    {
        var (top, middle, leaf) = Chain();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);

        middle.Transform.SetParent(hidden.Transform);
        // The leaf changes along with its parent although only the middle was moved, and the old
        // parent is not affected.
        Assert.Equal(new[] { true, false, false }, States(top, middle, leaf));

        middle.Transform.SetParent(top.Transform);
        Assert.Equal(new[] { true, true }, States(middle, leaf));

        top.SetActive(false);
        // At the root no ancestor is left to hide the middle, so it and the leaf become active
        // while their former parent stays off.
        middle.Transform.SetParent(null);
        Assert.Equal(new[] { false, true, true }, States(top, middle, leaf));
    }

    [Fact]
    public void A_copy_takes_its_templates_flags_and_the_chain_of_the_parent_it_is_placed_under()
    {
        var template = GameObject.CreateTemplate("template");
        var off = GameObject.CreateTemplate("off");
        off.Transform.SetParent(template.Transform);
        off.SetActive(false);
        var under = GameObject.CreateTemplate("under");
        under.Transform.SetParent(off.Transform);

        var free = EngineObject.Instantiate(template);
        var freeOff = free.Transform.GetChild(0).GameObject;
        // The third object has its own flag on and is inactive only because its copied parent is
        // off.
        Assert.Equal(new[] { true, false, false }, States(free, freeOff, freeOff.Transform.GetChild(0).GameObject));

        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        // Placed directly under an inactive parent, the copy starts inactive, but its own flag
        // stays on, as showing the parent proves.
        var placed = EngineObject.Instantiate(template, hidden.Transform);
        Assert.False(placed.ActiveInHierarchy);
        hidden.SetActive(true);
        Assert.True(placed.ActiveInHierarchy);
        Assert.False(placed.Transform.GetChild(0).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Updates_follow_the_state_of_the_chain_and_end_with_a_destroyed_parent()
    {
        var (top, middle, leaf) = Chain();
        var journal = new List<string>();
        var probe = leaf.AddComponent<Probe>();
        probe.Journal = journal;
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        // A first step gets the enabling and first updates out of the way, so the journal can be
        // cleared to a known state.
        host.Step();
        Assert.Contains("p.Update", journal);

        journal.Clear();
        middle.Transform.SetParent(hidden.Transform);
        host.Step();
        // Leaving the active chain gives one `OnDisable` and no update in the step that follows.
        // `FixedUpdate` entries are filtered out because their number depends on how the fixed
        // step fits the frame time.
        Assert.Equal(new[] { "p.OnDisable" }, journal.Where(j => !j.EndsWith("FixedUpdate")));

        journal.Clear();
        middle.Transform.SetParent(top.Transform);
        host.Step();
        Assert.Equal(new[] { "p.OnEnable", "p.Update", "p.LateUpdate" }, journal.Where(j => !j.EndsWith("FixedUpdate")));

        journal.Clear();
        // Destruction is deferred: the leaf still gets one `Update` and one `LateUpdate`, then
        // `OnDisable` before `OnDestroy`. The second step shows that nothing more arrives
        // afterwards.
        EngineObject.Destroy(middle);
        host.Step();
        host.Step();
        Assert.Equal(new[] { "p.Update", "p.LateUpdate", "p.OnDisable", "p.OnDestroy" }, journal.Where(j => !j.EndsWith("FixedUpdate")));
        Assert.True(top.ActiveInHierarchy);
    }

    [Fact]
    public void A_kept_object_stays_active_across_a_scene_load_and_the_new_scenes_objects_start_active()
    {
        // The callback builds the scene's objects and runs again for a later load, so the second
        // load makes a new root and child.
        host.Runtime.Scenes.Register("One", _ =>
        {
            var root = new GameObject("root");
            new GameObject("child").Transform.SetParent(root.Transform);
        });
        host.Runtime.Scenes.LoadImmediate("One");
        var keeper = new GameObject("keeper");
        var kept = new GameObject("kept");
        kept.Transform.SetParent(keeper.Transform);
        // Only the parent is marked; the child is kept because it belongs to that hierarchy.
        EngineObject.DontDestroyOnLoad(keeper);
        host.Runtime.Scenes.LoadImmediate("One");
        Assert.Equal(new[] { true, true }, States(keeper, kept));
        var child = GameObject.Find("child");
        Assert.NotNull(child);
        // Both the child and its parent are checked, since the child can be active only if the new
        // root is.
        Assert.True(child.ActiveInHierarchy);
        Assert.True(child.Transform.Parent!.GameObject.ActiveInHierarchy);
    }
}
