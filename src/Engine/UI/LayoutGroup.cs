using System.Numerics;

namespace Engine.UI;

public enum LayoutAxis { Vertical, Horizontal }

/// <summary>
/// Stacks the active children of its object from the top (vertical) or from the left (horizontal), each at
/// its own size along the axis, <see cref="Spacing"/> apart, inside the padding; across the axis children are
/// stretched to the padded width or height when <see cref="StretchChildren"/> is set. With <see cref="FitContent"/>
/// the object grows or shrinks along the axis to hold them (a scroll view's content). Runs every LateUpdate;
/// call <see cref="Rebuild"/> to lay out at once.
/// </summary>
public sealed class LayoutGroup : Behaviour
{
    public LayoutAxis Axis = LayoutAxis.Vertical;
    public float Spacing;
    public float PaddingLeft;
    public float PaddingRight;
    public float PaddingTop;
    public float PaddingBottom;
    public bool StretchChildren = true;
    public bool FitContent;

    protected override void LateUpdate() => Rebuild();

    public void Rebuild()
    {
        var own = GetComponent<RectTransform>();
        if (own is null) return;
        var vertical = Axis == LayoutAxis.Vertical;
        var cursor = vertical ? PaddingTop : PaddingLeft;
        var placed = 0;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.GetComponent<RectTransform>() is not { } rt) continue;
            if (placed++ > 0) cursor += Spacing;
            cursor += vertical ? PlaceVertically(rt, cursor) : PlaceHorizontally(rt, cursor);
        }
        if (!FitContent) return;
        var total = cursor + (vertical ? PaddingBottom : PaddingRight);
        var size = own.Size;
        own.Size = vertical ? size with { Y = total } : size with { X = total };
    }

    float PlaceVertically(RectTransform rt, float fromTop)
    {
        var h = rt.SizeDelta.Y;
        rt.AnchorMin = rt.AnchorMin with { Y = 1f };
        rt.AnchorMax = rt.AnchorMax with { Y = 1f };
        if (StretchChildren)
        {
            rt.AnchorMin = rt.AnchorMin with { X = 0f };
            rt.AnchorMax = rt.AnchorMax with { X = 1f };
            rt.SizeDelta = rt.SizeDelta with { X = -(PaddingLeft + PaddingRight) };
            rt.AnchoredPosition = rt.AnchoredPosition with { X = PaddingLeft - (PaddingLeft + PaddingRight) * rt.Pivot.X };
        }
        rt.AnchoredPosition = rt.AnchoredPosition with { Y = -fromTop - h * (1f - rt.Pivot.Y) };
        return h;
    }

    float PlaceHorizontally(RectTransform rt, float fromLeft)
    {
        var w = rt.SizeDelta.X;
        rt.AnchorMin = rt.AnchorMin with { X = 0f };
        rt.AnchorMax = rt.AnchorMax with { X = 0f };
        if (StretchChildren)
        {
            rt.AnchorMin = rt.AnchorMin with { Y = 0f };
            rt.AnchorMax = rt.AnchorMax with { Y = 1f };
            rt.SizeDelta = rt.SizeDelta with { Y = -(PaddingTop + PaddingBottom) };
            rt.AnchoredPosition = rt.AnchoredPosition with { Y = PaddingBottom - (PaddingBottom + PaddingTop) * rt.Pivot.Y };
        }
        rt.AnchoredPosition = rt.AnchoredPosition with { X = fromLeft + w * rt.Pivot.X };
        return w;
    }
}
