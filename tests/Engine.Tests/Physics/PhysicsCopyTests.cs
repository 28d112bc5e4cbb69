/*
 * Checks that instantiating an object gives the copy physics bodies of its own while its settings
 * carry over. The tests build a template or a live object, copy it, step the host, and then
 * compare the components' internal body and fixture references as well as positions and
 * velocities. Sharing a body would show up as one object moving, or losing its body, because of
 * the other.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class PhysicsCopyTests : IDisposable
{
    readonly HeadlessHost host = new();

    public PhysicsCopyTests() => Bodies.OneStepPerFrame();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a rigidbody with a circle and a child box trigger, so that a copy has to rewire a
    /// collider on the same object and one further down. The velocity is stored on the component,
    /// as a template has no body to hold it.
    /// </summary>
    static GameObject Template(PhysicsMaterial2D material)
    {
        var template = GameObject.CreateTemplate("gloop");
        var rb = template.AddComponent<Rigidbody2D>();
        rb.Mass = 2;
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(1, 0);
        var circle = template.AddComponent<CircleCollider2D>();
        circle.Radius = 0.25f;
        circle.SharedMaterial = material;
        var sensor = GameObject.CreateTemplate("sensor");
        sensor.AddComponent<BoxCollider2D>().IsTrigger = true;
        sensor.Transform.SetParent(template.Transform);
        return template;
    }

    [Fact]
    public void Copies_of_a_template_get_bodies_of_their_own_and_keep_its_settings()
    {
        var material = new PhysicsMaterial2D { Bounciness = 0.5f };
        var template = Template(material);
        var a = EngineObject.Instantiate(template, new Vector3(0, 0, 0), 0).GetComponent<Rigidbody2D>()!;
        var b = EngineObject.Instantiate(template, new Vector3(10, 0, 0), 0).GetComponent<Rigidbody2D>()!;

        Assert.Null(template.GetComponent<Rigidbody2D>()!.body);
        Assert.NotNull(a.body);
        Assert.NotNull(b.body);
        Assert.NotSame(a.body, b.body);
        foreach (var rb in new[] { a, b })
        {
            Assert.Equal(2f, rb.Mass);
            var circle = rb.GetComponent<CircleCollider2D>()!;
            Assert.Equal(0.25f, circle.Radius);
            // The material is an asset shared by reference, so copies hold the same object, unlike
            // bodies and fixtures.
            Assert.Same(material, circle.SharedMaterial);
            Assert.Same(rb.body, Assert.Single(circle.fixtures).Body);
            var sensor = rb.GetComponentInChildren<BoxCollider2D>()!;
            Assert.Same(rb, sensor.AttachedRigidbody);
            Assert.Same(rb.body, Assert.Single(sensor.fixtures).Body);
        }

        a.Velocity = new Vector2(0, 5);
        host.StepFrames(60);
        Assert.Equal(new Vector2(0, 5), a.Velocity);
        Assert.Equal(new Vector2(1, 0), b.Velocity);
        // Sixty steps make one second: a travels 5 up, and b goes from 10 to 11 at its copied
        // speed of 1.
        Assert.InRange(a.Position.Y, 4.9f, 5.1f);
        Assert.InRange(b.Position.X, 10.9f, 11.1f);
        Assert.Equal(new Vector2(1, 0), template.GetComponent<Rigidbody2D>()!.Velocity);
    }

    [Fact]
    public void A_copy_of_a_live_object_does_not_take_its_body()
    {
        var original = EngineObject.Instantiate(Template(new PhysicsMaterial2D()));
        host.Step();
        // Instantiating a component copies the whole object it sits on and returns the matching
        // component of the copy.
        var copy = EngineObject.Instantiate(original.GetComponent<Rigidbody2D>()!);
        Assert.NotSame(original.GetComponent<Rigidbody2D>()!.body, copy.body);
        Assert.Equal(original.GetComponent<Rigidbody2D>()!.Velocity, copy.Velocity);

        EngineObject.DestroyImmediate(copy.GameObject);
        host.StepFrames(30);
        Assert.NotNull(original.GetComponent<Rigidbody2D>()!.body);
        // One step before the copy and 30 after it make 31/60 of a second at speed 1, about 0.52.
        Assert.InRange(original.Transform.Position.X, 0.5f, 0.6f);
        Assert.Single(host.Runtime.Physics.Bodies);
        Assert.Equal(2, host.Runtime.Physics.Colliders.Count);
    }
    [Fact]
    public void A_copy_of_a_collider_made_before_its_move_reached_the_world_follows_its_own_transform()
    {
        var wall = Bodies.Box("wall", new Vector2(0, 0), new Vector2(1, 1));
        host.Step();
        wall.Transform.Position = new Vector3(5, 0, 0);
        // No step has run since the wall moved, so the transform says 5 while the last step saw it
        // at 0. The copy must not inherit that pending move in a way that ties it to the wall's
        // place.
        var copy = EngineObject.Instantiate(wall);
        copy.Transform.Position = new Vector3(20, 0, 0);
        host.Step();
        Assert.Equal(5f, wall.GetComponent<BoxCollider2D>()!.ownBody!.Position.X, 4);
        Assert.Equal(20f, copy.GetComponent<BoxCollider2D>()!.ownBody!.Position.X, 4);
        copy.Transform.Rotation = 30f;
        host.Step();
        // Transforms turn in degrees and bodies in radians, so 30 becomes about 0.5236.
        Assert.Equal(30f * MathF.PI / 180f, copy.GetComponent<BoxCollider2D>()!.ownBody!.Rotation, 4);
    }
}
