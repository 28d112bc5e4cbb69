/*
 * Checks how UiCopyPool hands out, takes back and reuses copies of a UI template. Each test builds
 * its own Stage, a running game whose scene holds a canvas and one inactive template, then drives
 * a fresh pool through Take, Return and PutAwayReturned. Return alone does not make a copy
 * available again; PutAwayReturned does, so the tests call the two in that order.
 */
using Engine;
using Engine.UI;

namespace Gloop.Tests.Ui;

public class UiCopyPoolTests
{
    sealed class Stage : IDisposable
    {
        public readonly GameHarness Game = new(loadMainLevel: false);
        public GameObject Template = null!;
        public Transform Parent = null!;

        public Stage()
        {
            // Parent and Template are assigned inside this callback, so they stay null until the
            // scene is loaded below.
            Game.Host.Runtime.Scenes.Register("Pool", _ =>
            {
                Parent = UiBuilder.Canvas().Transform;
                Template = UiBuilder.Rect(Parent, default, default, name: "Template").GameObject;
                Template.SetActive(false);
            });
            Game.Host.Runtime.Scenes.LoadImmediate("Pool");
            Game.Step();
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void A_returned_copy_stays_on_show_until_put_away_and_is_then_taken_again_drawn_over_the_others()
    {
        using var s = new Stage();
        var pool = new UiCopyPool<GameObject>();
        var first = pool.Take(s.Template);
        first.SetActive(true);
        var second = pool.Take(s.Template);
        second.SetActive(true);
        Assert.NotSame(first, second);
        Assert.Same(s.Parent, first.Transform.Parent);

        pool.Return(first);
        Assert.True(first.ActiveSelf);
        Assert.False(pool.HasIdle);
        pool.PutAwayReturned();
        Assert.False(first.ActiveSelf);
        Assert.True(pool.HasIdle);

        Assert.Same(first, pool.Take(s.Template));
        // The last child of a parent is drawn over its siblings, so a reused copy must move to the
        // end.
        Assert.Same(first.Transform, s.Parent.GetChild(s.Parent.ChildCount - 1));
        Assert.False(pool.HasIdle);
    }

    [Fact]
    public void A_copy_destroyed_while_it_waits_is_passed_over_for_a_new_one()
    {
        using var s = new Stage();
        var pool = new UiCopyPool<GameObject>();
        pool.AddIdle(s.Template);
        // Counted after AddIdle, so an unchanged count after Take shows that no further copy was
        // created.
        var made = s.Parent.ChildCount;
        var waiting = pool.Take(s.Template);
        Assert.Equal(made, s.Parent.ChildCount); // the copy made ahead is the one taken
        pool.Return(waiting);
        pool.PutAwayReturned();
        EngineObject.DestroyImmediate(waiting);

        var taken = pool.Take(s.Template);
        Assert.NotSame(waiting, taken);
        Assert.True(taken.IsLive());
    }
}
