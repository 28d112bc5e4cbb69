/*
 * Pins down how a SpriteRenderer sizes, tints and copies itself, and how RenderPass sorts
 * renderers into lists. xUnit builds a new instance for each test, so the host field is set before
 * the body runs and is disposed after it. Tests get renderers from Make, and those about drawing
 * order pass the host's runtime to Gather, then read World and Screen.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Drawing;

public class SpriteRendererTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    static SpriteRenderer Make(Sprite? sprite = null)
    {
        var r = new GameObject("Sprite").AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        return r;
    }

    [Fact]
    public void The_size_is_the_sprite_size_until_set_and_the_drawn_size_takes_the_world_scale()
    {
        // A 200 by 50 sprite at the default 100 pixels per unit measures 2 by 0.5 units.
        var r = Make(new Sprite(200, 50));
        Assert.Equal(new Vector2(2f, 0.5f), r.Size);
        Assert.False(r.HasSizeOverride);
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        r.Transform.SetParent(parent.Transform, false);
        r.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        // The size is 2 × 2 by 0.5 × 3; the child's scale of -1 mirrors the sprite and must not
        // make the drawn width negative.
        Assert.Equal(new Vector2(4f, 1.5f), r.WorldSize);
        r.Size = new Vector2(1f, 1f);
        // An override replaces the sprite's size but is still scaled, so 1 by 1 becomes 2 by 3.
        Assert.Equal(new Vector2(2f, 3f), r.WorldSize);
        r.ResetSize();
        Assert.Equal(new Vector2(2f, 0.5f), r.Size);
        r.Sprite = null;
        Assert.Equal(Vector2.Zero, r.Size);
    }

    [Fact]
    public void Alpha_is_the_tint_alpha()
    {
        var r = Make();
        r.Color = new Color(0.2f, 0.4f, 0.6f);
        r.Alpha = 0.25f;
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), r.Color);
        Assert.Equal(0.25f, ((IHasAlpha)r).Alpha);
    }

    [Fact]
    public void A_copy_gets_its_own_material_and_shares_the_sprite()
    {
        var sprite = Sprite.Circle(16);
        var r = Make(sprite);
        r.Material.Color = Color.Grey;
        r.Material.MainTextureOffset = new Vector2(0f, 0.5f);
        var copy = EngineObject.Instantiate(r.GameObject).GetComponent<SpriteRenderer>()!;
        // The material was changed before copying, so the copy must carry its values over in a
        // separate instance.
        Assert.NotSame(r.Material, copy.Material);
        Assert.Equal(Color.Grey, copy.Material.Color);
        copy.Material.MainTextureOffset = new Vector2(0f, 2f);
        Assert.Equal(new Vector2(0f, 0.5f), r.Material.MainTextureOffset);
        Assert.Same(sprite, copy.Sprite);
    }

    /// <summary>
    /// Gather needs only a renderer that reports itself as screen space, so nothing is drawn here.
    /// </summary>
    sealed class Overlay : Renderer
    {
        public override bool IsScreenSpace => true;
        protected internal override void Draw(in RenderView view) { }
    }

    [Fact]
    public void World_renderers_draw_by_sorting_order_then_creation_and_screen_ones_come_apart()
    {
        var overlay = new GameObject("overlay").AddComponent<Overlay>();
        // This is lower than every world order below, so a single shared list would put the
        // overlay first.
        overlay.SortingOrder = -100;
        var a = Make(); a.SortingOrder = 5; a.Name = "a";
        var b = Make(); b.SortingOrder = -1; b.Name = "b";
        var c = Make(); c.SortingOrder = 5; c.Name = "c";
        // The copy inherits order 5 from a but is created after c, so it sorts behind c and not
        // beside a.
        var copyOfA = EngineObject.Instantiate(a.GameObject).GetComponent<SpriteRenderer>()!;
        copyOfA.Name = "a2";
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SortingOrder = 5;
        var front = new GameObject("front").AddComponent<Overlay>();
        front.SortingOrder = -101;

        var pass = new RenderPass();
        pass.Gather(host.Runtime);
        Assert.Equal(new[] { "b", "a", "c", "a2", "line" }, pass.World.Select(r => r.Name));
        Assert.Equal(new[] { "front", "overlay" }, pass.Screen.Select(r => r.Name));
    }

    [Fact]
    public void Hidden_and_inactive_renderers_are_not_drawn()
    {
        var shown = Make();
        var hidden = Make();
        // One renderer is switched off by its component and the other by its object; either is
        // enough to leave it out.
        hidden.Enabled = false;
        var inactive = Make();
        inactive.GameObject.SetActive(false);
        var pass = new RenderPass();
        pass.Gather(host.Runtime);
        Assert.Equal(new Renderer[] { shown }, pass.World);
    }
}
