using System.Numerics;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// What an animation has done to its object so far, so the next sample can be applied as a change: the
/// position offset and rotation it added, and the scale it scales from. Copied with its component, because
/// a copied object carries the applied offset in its transform.
/// </summary>
internal struct AnimationPose
{
    Vector2 appliedOffset;
    float appliedRotation;
    Vector2 restScale;
    bool restCaptured;

    public void Apply(GameObject target, AnimationClip clip, float clipTime)
    {
        var t = target.Transform;
        if (!restCaptured)
        {
            restScale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
            restCaptured = true;
        }

        if (clip.OffsetX is not null || clip.OffsetY is not null)
        {
            var offset = new Vector2(clip.OffsetX?.Evaluate(clipTime) ?? appliedOffset.X, clip.OffsetY?.Evaluate(clipTime) ?? appliedOffset.Y);
            var change = offset - appliedOffset;
            t.LocalPosition += new Vector3(change.X, change.Y, 0f);
            appliedOffset = offset;
        }

        if (clip.Rotation is { } rotation)
        {
            var degrees = rotation.Evaluate(clipTime);
            t.LocalRotation += degrees - appliedRotation;
            appliedRotation = degrees;
        }

        if (clip.ScaleX is not null || clip.ScaleY is not null)
        {
            var s = t.LocalScale;
            if (clip.ScaleX is { } sx) s.X = restScale.X * sx.Evaluate(clipTime);
            if (clip.ScaleY is { } sy) s.Y = restScale.Y * sy.Evaluate(clipTime);
            t.LocalScale = s;
        }

        if (clip.Alpha is { } alphaCurve) ApplyAlpha(target, Math.Clamp(alphaCurve.Evaluate(clipTime), 0f, 1f));
    }

    /// <summary>
    /// A canvas group already fades every graphic at and below it, so on an object that has one only the
    /// group is set (setting the graphics too would square the opacity); otherwise every faded component is.
    /// </summary>
    static void ApplyAlpha(GameObject target, float alpha)
    {
        var components = target.Components;
        var group = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is CanvasGroup g && !g.IsDestroyed)
            {
                g.Alpha = alpha;
                group = true;
            }
        }
        if (group) return;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IHasAlpha a && !components[i].IsDestroyed) a.Alpha = alpha;
    }
}
