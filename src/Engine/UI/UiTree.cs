/*
 * Two recursive walks over a canvas's objects, one painting graphics and one collecting hits. Each
 * starts at the canvas object with its root rectangle, puts a node's own matrix in front of its
 * parent's, handles the node's graphics, then lays out the children against the node's rectangle.
 * Matrix, alpha and clip go down by value, so a change made for one branch does not reach its
 * siblings. The scissor state is shared by reference through the whole painting walk, because a
 * clip begun for one graphic stays open for the following ones.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.UI;

/// <summary>
/// Walks a canvas's tree in drawing order (parents first, siblings in order) to draw it or to find what lies
/// under a screen point. Both walks see the same rectangles, groups and masks, so what is hit is what is drawn.
/// </summary>
internal static class UiTree
{
    /// <summary>The scissor rectangle currently applied, in drawing pixels.</summary>
    struct ScissorState
    {
        public bool Active;
        public int X, Y, W, H;
    }

    public static void Draw(Canvas canvas, in Matrix3x2 canvasToDrawing)
    {
        var scissor = new ScissorState();
        DrawNode(canvas.GameObject, canvas.RootRect, canvasToDrawing, 1f, null, ref scissor, root: true);
        // The clip is only closed when a later graphic needs a different one, so the last one may
        // still be open here.
        if (scissor.Active) RenderPass.EndClip();
    }

    static void DrawNode(GameObject go, UiRect rect, in Matrix3x2 parentToDrawing, float alpha, UiRect? clip,
        ref ScissorState scissor, bool root)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var toDrawing = parentToDrawing;
        // The root's own transform is skipped because the matrix passed in already maps canvas
        // units to the drawing.
        if (!root && go.GetComponent<RectTransform>() is { } rt)
            toDrawing = RectTransform.ElementMatrix(rt, rect) * parentToDrawing;

        var components = go.Components;
        // Nested groups multiply: 0.5 inside 0.5 paints at 0.25.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup group && !group.IsDestroyed) alpha *= group.Alpha;

        if (alpha > 0f)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.Enabled || g.IsDestroyed) continue;
                ApplyScissor(clip, ref scissor);
                // Catching here lets the walk go on after a failing graphic and still reach the
                // closing EndClip in Draw.
                try { g.Paint(new UiPaint(rect, toDrawing, alpha)); }
                catch (Exception e) { Log.Exception(e); }
            }
        }

        // Narrowed after the object's own graphics are painted, so a mask clips its descendants
        // but not itself. A rotated mask clips to its axis-aligned bounds.
        if (HasMask(go))
        {
            var bounds = rect.Transformed(toDrawing);
            clip = clip is { } c ? c.Intersect(bounds) : bounds;
        }

        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            var childRect = child.GetComponent<RectTransform>() is { } crt ? crt.Layout(rect) : rect;
            DrawNode(child, childRect, toDrawing, alpha, clip, ref scissor, root: false);
        }
    }

    static void ApplyScissor(UiRect? clip, ref ScissorState s)
    {
        if (clip is not { } c)
        {
            if (s.Active) { RenderPass.EndClip(); s.Active = false; }
            return;
        }
        // Rounds outwards so partly covered edge pixels stay visible: 10.4 to 20.2 gives x = 10
        // and w = 21 - 10 = 11.
        var x = (int)MathF.Floor(c.XMin);
        var y = (int)MathF.Floor(c.YMin);
        var w = Math.Max(0, (int)MathF.Ceiling(c.XMax) - x);
        var h = Math.Max(0, (int)MathF.Ceiling(c.YMax) - y);
        // Neighbouring graphics under the same mask reuse the open clip; otherwise the old one is
        // ended first, so clips never nest.
        if (s.Active && s.X == x && s.Y == y && s.W == w && s.H == h) return;
        if (s.Active) RenderPass.EndClip();
        RenderPass.BeginClip(x, y, w, h);
        s = s with { Active = true, X = x, Y = y, W = w, H = h };
    }

    /// <summary>
    /// Appends the raycast-target graphics of a canvas that lie under a screen point (engine pixels, y up),
    /// bottom-most first.
    /// </summary>
    public static void Raycast(Canvas canvas, Vector2 screenPoint, List<Graphic> hits)
    {
        if (!canvas.TryGetCanvasToScreen(out var canvasToScreen)) return;
        HitNode(canvas.GameObject, canvas.RootRect, canvasToScreen, screenPoint, null, hits, root: true);
    }

    static void HitNode(GameObject go, UiRect rect, in Matrix3x2 parentToScreen, Vector2 point, UiRect? clip,
        List<Graphic> hits, bool root)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var toScreen = parentToScreen;
        if (!root && go.GetComponent<RectTransform>() is { } rt)
            toScreen = RectTransform.ElementMatrix(rt, rect) * parentToScreen;

        var components = go.Components;
        // One such group drops the object and its whole subtree from the hits.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is CanvasGroup { BlocksRaycasts: false } group && !group.IsDestroyed) return;

        if (clip is not { } c || c.Contains(point))
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic { RaycastTarget: true } g || !g.Enabled || g.IsDestroyed) continue;
                // A matrix that flattens the object, such as a zero scale, has no inverse, so the
                // graphic cannot be hit.
                if (!Matrix3x2.Invert(toScreen, out var inverse)) continue;
                if (g.HitTest(rect, Vector2.Transform(point, inverse))) hits.Add(g);
            }
        }

        if (HasMask(go))
        {
            var bounds = rect.Transformed(toScreen);
            clip = clip is { } cc ? cc.Intersect(bounds) : bounds;
        }

        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            // A child without a RectTransform takes over its parent's rectangle and matrix
            // unchanged, as in DrawNode.
            var childRect = child.GetComponent<RectTransform>() is { } crt ? crt.Layout(rect) : rect;
            HitNode(child, childRect, toScreen, point, clip, hits, root: false);
        }
    }

    static bool HasMask(GameObject go)
    {
        var mask = go.GetComponent<RectMask>();
        return mask is not null && mask.Enabled;
    }
}
