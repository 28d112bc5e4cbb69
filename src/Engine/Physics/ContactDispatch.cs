namespace Engine.Physics;

/// <summary>
/// Delivers contact hooks to the enabled behaviours of the objects involved on one side: the collider's own
/// object and, when it is another one, the object of its rigidbody. A hook that throws is logged and the
/// others still run.
/// </summary>
internal static class ContactDispatch
{
    enum Hook { TriggerEnter, TriggerExit, CollisionEnter }

    /// <summary>Tells <paramref name="self"/>'s side that <paramref name="other"/> entered or left.</summary>
    public static void Trigger(Collider2D self, Collider2D other, bool enter)
        => ToSide(self, self.AttachedRigidbody, enter ? Hook.TriggerEnter : Hook.TriggerExit, other, null);

    /// <summary>Tells both sides of a physical contact.</summary>
    public static void Collision(in CollisionRecord record)
    {
        // The hook's argument is made only for a side that has someone to hear it.
        if (HasListener(record.A, record.BodyA))
        {
            var seenByA = new Collision2D
            {
                Collider = record.B,
                OtherCollider = record.A,
                Rigidbody = record.BodyB,
                OtherRigidbody = record.BodyA,
                RelativeVelocity = record.VelocityB - record.VelocityA,
                ContactPoint = record.Point,
                Normal = -record.Normal,
            };
            ToSide(record.A, record.BodyA, Hook.CollisionEnter, record.B, seenByA);
        }
        if (HasListener(record.B, record.BodyB))
        {
            var seenByB = new Collision2D
            {
                Collider = record.A,
                OtherCollider = record.B,
                Rigidbody = record.BodyA,
                OtherRigidbody = record.BodyB,
                RelativeVelocity = record.VelocityA - record.VelocityB,
                ContactPoint = record.Point,
                Normal = record.Normal,
            };
            ToSide(record.B, record.BodyB, Hook.CollisionEnter, record.A, seenByB);
        }
    }

    static bool HasListener(Collider2D self, Rigidbody2D? rigidbody)
    {
        if (self.IsDestroyed) return false;
        var own = self.GameObject;
        return HasListener(own) || rigidbody is not null && !rigidbody.IsDestroyed && rigidbody.GameObject != own && HasListener(rigidbody.GameObject);
    }

    static bool HasListener(GameObject go)
    {
        if (go.IsDestroyed) return false;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.IsActiveAndEnabled) return true;
        return false;
    }

    static void ToSide(Collider2D self, Rigidbody2D? rigidbody, Hook hook, Collider2D other, Collision2D? collision)
    {
        if (self.IsDestroyed) return;
        var own = self.GameObject;
        ToObject(own, hook, other, collision);
        if (rigidbody is not null && !rigidbody.IsDestroyed && rigidbody.GameObject != own)
            ToObject(rigidbody.GameObject, hook, other, collision);
    }

    static void ToObject(GameObject go, Hook hook, Collider2D other, Collision2D? collision)
    {
        if (go.IsDestroyed) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (hook)
                {
                    case Hook.TriggerEnter: b.CallTriggerEnter(other); break;
                    case Hook.TriggerExit: b.CallTriggerExit(other); break;
                    default: b.CallCollisionEnter(collision!); break;
                }
            }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
