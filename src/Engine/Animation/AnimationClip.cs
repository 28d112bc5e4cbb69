namespace Engine.Animation;

/// <summary>
/// A short animation of one object: curves for its position offset, scale, rotation and opacity over
/// <see cref="Length"/> seconds. A curve left null is not animated: the property keeps whatever value it has.
/// <list type="bullet">
/// <item>Position (<see cref="OffsetX"/>, <see cref="OffsetY"/>): an offset in local units from where the object
///   would be without the animation. It is applied as a change, so code that moves the object keeps working.</item>
/// <item>Rotation: degrees added to the object's own rotation, in the same way.</item>
/// <item>Scale (<see cref="ScaleX"/>, <see cref="ScaleY"/>): factors of the object's scale at the moment its
///   animation first ran (1 is its normal size).</item>
/// <item>Alpha: the opacity (0 to 1) given to the object's <see cref="UI.CanvasGroup"/> if it has one, else to
///   every <see cref="IHasAlpha"/> component of the object.</item>
/// </list>
/// Clips are shared assets; build them once with <see cref="Create"/> and hand them to any number of animators.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(length >= 0f) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be a finite number of seconds, 0 or more.");
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds from start to end.</summary>
    public float Length { get; }

    /// <summary>Whether the clip starts over at its end (otherwise it holds its last frame).</summary>
    public bool Loop { get; set; }

    public AnimationCurve? OffsetX { get; set; }
    public AnimationCurve? OffsetY { get; set; }
    public AnimationCurve? ScaleX { get; set; }
    public AnimationCurve? ScaleY { get; set; }
    public AnimationCurve? Rotation { get; set; }
    public AnimationCurve? Alpha { get; set; }

    /// <summary>Starts a clip definition: <c>AnimationClip.Create("pop", 0.3f).Smooth().Scale((0, 1), (0.15f, 1.3f), (0.3f, 1)).Build()</c>.</summary>
    public static AnimationClipBuilder Create(string name, float length) => new(name, length);

    /// <summary>The time inside the clip that <paramref name="elapsed"/> seconds of play reach (wrapped when looping, else held at the end).</summary>
    public float TimeAt(float elapsed)
    {
        if (Length <= 0f) return 0f;
        if (Loop)
        {
            var t = elapsed % Length;
            return t < 0f ? t + Length : t;
        }
        return Math.Clamp(elapsed, 0f, Length);
    }

    public override string ToString() => Name;
}
