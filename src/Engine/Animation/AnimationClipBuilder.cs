namespace Engine.Animation;

/// <summary>
/// Defines an <see cref="AnimationClip"/> in code. Keys are (time in seconds, value…) tuples; the curves
/// that follow <see cref="Smooth"/> ease between their keys, those after <see cref="Linear"/> (the default)
/// run straight.
/// </summary>
public sealed class AnimationClipBuilder
{
    readonly AnimationClip clip;
    Interpolation interpolation = Interpolation.Linear;

    internal AnimationClipBuilder(string name, float length) => clip = new AnimationClip(name, length);

    public AnimationClipBuilder Looping(bool loop = true)
    {
        clip.Loop = loop;
        return this;
    }

    public AnimationClipBuilder Smooth()
    {
        interpolation = Interpolation.Smooth;
        return this;
    }

    public AnimationClipBuilder Linear()
    {
        interpolation = Interpolation.Linear;
        return this;
    }

    /// <summary>Position offset in local units.</summary>
    public AnimationClipBuilder Offset(params (float Time, float X, float Y)[] keys)
    {
        clip.OffsetX = Curve(keys.Select(static k => new Keyframe(k.Time, k.X)));
        clip.OffsetY = Curve(keys.Select(static k => new Keyframe(k.Time, k.Y)));
        return this;
    }

    public AnimationClipBuilder OffsetX(params (float Time, float X)[] keys)
    {
        clip.OffsetX = Curve(keys.Select(static k => new Keyframe(k.Time, k.X)));
        return this;
    }

    public AnimationClipBuilder OffsetY(params (float Time, float Y)[] keys)
    {
        clip.OffsetY = Curve(keys.Select(static k => new Keyframe(k.Time, k.Y)));
        return this;
    }

    /// <summary>The same scale factor on both axes.</summary>
    public AnimationClipBuilder Scale(params (float Time, float Scale)[] keys)
    {
        clip.ScaleX = Curve(keys.Select(static k => new Keyframe(k.Time, k.Scale)));
        clip.ScaleY = Curve(keys.Select(static k => new Keyframe(k.Time, k.Scale)));
        return this;
    }

    public AnimationClipBuilder Scale(params (float Time, float X, float Y)[] keys)
    {
        clip.ScaleX = Curve(keys.Select(static k => new Keyframe(k.Time, k.X)));
        clip.ScaleY = Curve(keys.Select(static k => new Keyframe(k.Time, k.Y)));
        return this;
    }

    /// <summary>Degrees added to the object's rotation (counter-clockwise).</summary>
    public AnimationClipBuilder Rotation(params (float Time, float Degrees)[] keys)
    {
        clip.Rotation = Curve(keys.Select(static k => new Keyframe(k.Time, k.Degrees)));
        return this;
    }

    /// <summary>Opacity from 0 (invisible) to 1.</summary>
    public AnimationClipBuilder Alpha(params (float Time, float Alpha)[] keys)
    {
        clip.Alpha = Curve(keys.Select(static k => new Keyframe(k.Time, k.Alpha)));
        return this;
    }

    public AnimationClip Build() => clip;

    public static implicit operator AnimationClip(AnimationClipBuilder builder) => builder.Build();

    AnimationCurve Curve(IEnumerable<Keyframe> keys) => new(keys, interpolation);
}
