using System.Numerics;

namespace PinDuel.Engine.UI;

/// <summary>
/// Walks a canvas in drawing order (parents before children, children in sibling order), laying out every rectangle
/// on the way, either to fill the draw list or to find the last-drawn graphic under a screen point.
/// </summary>
internal static class UiWalker
{
    private static readonly UiDrawBuilder Builder = new();

    private struct State
    {
        public float Alpha;
        public bool Blocks;
        public Rect? Clip;
    }

    public static void Draw(Canvas canvas, List<UiDrawCommand> output)
    {
        var state = new State { Alpha = 1f, Blocks = true };
        Visit(canvas.Transform, canvas.Rect, Matrix4x4.Identity, canvas.ScaleFactor, state, true, output, default, null);
    }

    /// <summary>The graphic drawn last (so on top) under the point on this canvas, or null.</summary>
    public static Graphic? Raycast(Canvas canvas, Vector2 screen)
    {
        var state = new State { Alpha = 1f, Blocks = true };
        Graphic? hit = null;
        Visit(canvas.Transform, canvas.Rect, Matrix4x4.Identity, canvas.ScaleFactor, state, true, null, screen, h => hit = h);
        return hit;
    }

    /// <summary>False when the object or a fading group above it turns interaction off.</summary>
    public static bool IsInteractable(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            foreach (var g in t.GameObject.GetComponents<FadeGroup>())
            {
                if (g.Enabled && !g.Interactable)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static void Visit(
        Transform t, Rect parentRect, Matrix4x4 parentToCanvas, float scale, State state, bool isRoot,
        List<UiDrawCommand>? output, Vector2 point, Action<Graphic>? onHit)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed)
        {
            return;
        }
        Rect rect;
        Matrix4x4 toCanvas;
        if (isRoot)
        {
            rect = parentRect;
            toCanvas = parentToCanvas;
        }
        else
        {
            RectTransform.Layout(go.GetComponent<RectTransform>(), t, parentRect, parentToCanvas, out rect, out toCanvas);
        }

        foreach (var c in go.Components)
        {
            if (c is FadeGroup { Enabled: true } g)
            {
                state.Alpha *= g.Alpha;
                state.Blocks &= g.BlocksRaycasts;
            }
        }
        var drawing = output is not null;
        if (drawing ? state.Alpha <= 0f : !state.Blocks)
        {
            return; // Nothing below can show, or nothing below can be hit.
        }

        var toScreen = toCanvas * Matrix4x4.CreateScale(scale);
        var masked = false;
        if (go.GetComponent<RectMask>() is { Enabled: true })
        {
            var bounds = RectCorners.Transform(rect, toScreen).Bounds;
            state.Clip = state.Clip is { } outer ? outer.Intersect(bounds) : bounds;
            masked = true;
            if (drawing)
            {
                var clip = state.Clip.Value;
                output!.Add(new UiDrawCommand { Kind = UiDrawKind.PushClip, ClipRect = new Vector4(clip.X, clip.Y, clip.Width, clip.Height) });
            }
        }

        foreach (var c in go.Components)
        {
            if (c is not Graphic { Enabled: true } graphic || c.IsDestroyed)
            {
                continue;
            }
            if (drawing)
            {
                Builder.Begin(output!, toScreen, state.Alpha, graphic.Tint, graphic.Material);
                try
                {
                    graphic.Populate(Builder, rect);
                }
                catch (Exception e)
                {
                    ComponentErrors.Report(graphic, e);
                }
            }
            else if (graphic.RaycastTarget
                && (state.Clip is not { } clip || clip.Contains(point))
                && RectCorners.Transform(rect, toScreen).Contains(point))
            {
                onHit!(graphic);
            }
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], rect, toCanvas, scale, state, false, output, point, onHit);
        }

        if (masked && drawing)
        {
            output!.Add(new UiDrawCommand { Kind = UiDrawKind.PopClip });
        }
    }
}
