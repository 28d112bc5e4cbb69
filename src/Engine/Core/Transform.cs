using System.Numerics;

namespace Engine;

/// <summary>
/// Placement of an object: local position, rotation (degrees, counter-clockwise about the view axis) and
/// scale relative to the parent. World values are derived through the parent chain on the first read after
/// a change of this transform or of a parent, and kept until the next one.
/// </summary>
public sealed class Transform : Component
{
    readonly List<Transform> children = new();
    Transform? parent;
    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;

    // Colliders, particle emitters and game code read world values many times a frame, and nearly all of them
    // stand still: deriving them through the parents (with a sine and cosine per level) at every read was a
    // large part of a headless frame. A known world value implies the parent's values it is made from are known
    // too, so forgetting stops at the first transform that already forgot. Turning a transform about itself
    // leaves its own position and scale as they were: only its rotation is forgotten (and everything below it).
    bool placementKnown; // position and scale
    bool rotationKnown;
    bool turnKnown; // the rotation's cosine and sine
    Vector3 worldPosition;
    float worldRotation;
    Vector3 worldScale;
    float worldCos, worldSin;

    /// <summary>
    /// Counts the changes of the world values that came after a read of them, other than a turn of this transform
    /// alone (<see cref="Turns"/>): a reader that notes both when it reads knows, while they are the same, that
    /// nothing has moved, turned or scaled this transform since.
    /// </summary>
    internal int Changes { get; private set; }

    /// <summary>Counts the turns of this transform alone (its own rotation set) that came after a read of its rotation.</summary>
    internal int Turns { get; private set; }

    // Told whenever Changes or Turns counts, so a reader that needs to know need not look at every transform.
    // Chained through the watchers themselves: a collider switched on mid-run allocates nothing to be told.
    ITransformWatcher? firstWatcher;

    internal void AddWatcher(ITransformWatcher watcher)
    {
        watcher.NextWatcher = firstWatcher;
        firstWatcher = watcher;
    }

    internal void RemoveWatcher(ITransformWatcher watcher)
    {
        if (firstWatcher == watcher)
        {
            firstWatcher = watcher.NextWatcher;
            watcher.NextWatcher = null;
            return;
        }
        for (var w = firstWatcher; w is not null; w = w.NextWatcher)
        {
            if (w.NextWatcher != watcher) continue;
            w.NextWatcher = watcher.NextWatcher;
            watcher.NextWatcher = null;
            return;
        }
    }

    void TellWatchers(bool turnAlone)
    {
        for (var w = firstWatcher; w is not null; w = w.NextWatcher) w.OnTransformChanged(turnAlone);
    }

    // Setting the value a transform already has (a body at rest written back every step, an animation on a
    // plateau of its curve) changes nothing derived from it, so nothing is forgotten: the colliders below it
    // are not checked again. Equal means equal bits, so a zero's sign or a NaN still counts as a change.
    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (SameBits(localPosition, value)) return;
            localPosition = value;
            ForgetWorld();
        }
    }

    public float LocalRotation
    {
        get => localRotation;
        set
        {
            if (BitConverter.SingleToInt32Bits(localRotation) == BitConverter.SingleToInt32Bits(value)) return;
            localRotation = value;
            ForgetTurn();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (SameBits(localScale, value)) return;
            localScale = value;
            ForgetWorld();
        }
    }

    static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 Position
    {
        get
        {
            if (!placementKnown) DerivePlacement();
            return worldPosition;
        }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get
        {
            if (!rotationKnown) DeriveRotation();
            return worldRotation;
        }
        set => LocalRotation = parent is null ? value : value - parent.Rotation;
    }

    /// <summary>World scale, ignoring the shear a rotated, unevenly scaled parent would add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (!placementKnown) DerivePlacement();
            return worldScale;
        }
    }

    public Vector2 Position2D
    {
        get
        {
            if (!placementKnown) DerivePlacement();
            return new Vector2(worldPosition.X, worldPosition.Y);
        }
    }

    /// <summary>The local y axis in world space.</summary>
    public Vector2 Up
    {
        get
        {
            if (!turnKnown) DeriveTurn();
            return new Vector2(-worldSin, worldCos);
        }
    }

    public Vector2 Right
    {
        get
        {
            if (!turnKnown) DeriveTurn();
            return new Vector2(worldCos, worldSin);
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        if (!turnKnown) DeriveTurn();
        if (!placementKnown) DerivePlacement();
        var scale = worldScale;
        float cos = worldCos, sin = worldSin;
        float x = local.X * scale.X, y = local.Y * scale.Y;
        var offset = new Vector3(x * cos - y * sin, x * sin + y * cos, local.Z * scale.Z);
        return worldPosition + offset;
    }

    void DerivePlacement()
    {
        if (parent is null)
        {
            worldPosition = localPosition;
            worldScale = localScale;
        }
        else
        {
            worldPosition = parent.TransformPoint(localPosition);
            worldScale = parent.LossyScale * localScale;
        }
        placementKnown = true;
    }

    void DeriveRotation()
    {
        worldRotation = parent is null ? localRotation : parent.Rotation + localRotation;
        rotationKnown = true;
    }

    void DeriveTurn()
    {
        if (!rotationKnown) DeriveRotation();
        var r = worldRotation * MathF.PI / 180f;
        worldCos = MathF.Cos(r);
        worldSin = MathF.Sin(r);
        turnKnown = true;
    }

    /// <summary>Drops the world values of this transform and of every child below it.</summary>
    void ForgetWorld()
    {
        if (!placementKnown && !rotationKnown) return;
        placementKnown = rotationKnown = turnKnown = false;
        Changes++;
        TellWatchers(turnAlone: false);
        ForgetChildren();
    }

    /// <summary>Drops this transform's rotation, which its own turn changed, and every world value below it.</summary>
    void ForgetTurn()
    {
        if (!rotationKnown) return;
        rotationKnown = turnKnown = false;
        Turns++;
        TellWatchers(turnAlone: true);
        ForgetChildren();
    }

    void ForgetChildren()
    {
        for (var i = 0; i < children.Count; i++) children[i].ForgetWorld();
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var d = world - Position;
        var r = -Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        var scale = LossyScale;
        float x = d.X * cos - d.Y * sin, y = d.X * sin + d.Y * cos;
        return new Vector3(SafeDiv(x, scale.X), SafeDiv(y, scale.Y), SafeDiv(d.Z, scale.Z));
    }

    static float SafeDiv(float a, float b) => b == 0 ? 0 : a / b;

    public void Rotate(float degrees) => LocalRotation += degrees;

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world placement is kept, else the local one.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        var wasActive = GameObject.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        parent?.children.Remove(this);
        if (parent is null) GameObject.Scene?.RemoveRoot(GameObject);
        parent = newParent;
        ParentChanged();
        if (newParent is null)
        {
            GameObject.Scene?.AddRoot(GameObject);
        }
        else
        {
            newParent.children.Add(this);
            if (newParent.GameObject.Scene != GameObject.Scene) GameObject.MoveToScene(newParent.GameObject.Scene);
        }
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>What this subtree keeps of its parents (world placement, process mode, active state) is brought up to date.</summary>
    void ParentChanged()
    {
        ForgetWorld();
        GameObject.ForgetEffectiveProcessMode();
        GameObject.UpdateActiveInHierarchy();
    }

    internal void DetachForDestroy()
    {
        if (parent is not null) parent.children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        parent = null;
        ParentChanged();
    }

    internal void AttachClone(Transform? newParent)
    {
        parent = newParent;
        newParent?.children.Add(this);
        ParentChanged();
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    public void SetAsLastSibling()
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Add(this);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children) if (c.Name == childName) return c;
        return null;
    }

    internal override Component CloneShallow() => throw new InvalidOperationException("Transforms are copied with their object.");
}

/// <summary>Hears of the changes a transform counts in <see cref="Transform.Changes"/> (or, a turn of its own, <see cref="Transform.Turns"/>).</summary>
internal interface ITransformWatcher
{
    void OnTransformChanged(bool turnAlone);

    /// <summary>The next watcher of the same transform; kept by the transform.</summary>
    ITransformWatcher? NextWatcher { get; set; }
}
