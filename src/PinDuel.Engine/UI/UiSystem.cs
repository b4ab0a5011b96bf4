namespace PinDuel.Engine.UI;

/// <summary>
/// Joins the frame loop once a canvas exists: at the end of every frame it hands the pointer to the UI
/// (<see cref="UiEvents"/>), then rebuilds <see cref="UiDrawList.Commands"/> canvas by canvas in sort order.
/// </summary>
internal sealed class UiSystem : IFrameSystem
{
    private static readonly UiSystem Instance = new();
    private static readonly List<Canvas> Canvases = [];
    private static bool _registered;
    private static int _sequence;

    static UiSystem() => EngineSystems.OnReset += Reset;

    public static int NextSequence() => ++_sequence;

    public static void Register(Canvas canvas)
    {
        if (!Canvases.Contains(canvas))
        {
            Canvases.Add(canvas);
        }
        if (!_registered)
        {
            EngineSystems.AddFrameEnd(Instance);
            _registered = true;
        }
    }

    public static void Unregister(Canvas canvas) => Canvases.Remove(canvas);

    /// <summary>Outermost live canvases, bottom first.</summary>
    public static List<Canvas> SortedCanvases()
    {
        var list = new List<Canvas>(Canvases.Count);
        foreach (var c in Canvases)
        {
            if (c.IsActiveAndEnabled && !HasCanvasAbove(c))
            {
                list.Add(c);
            }
        }
        list.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence));
        return list;
    }

    public void FrameEnd()
    {
        UiEvents.Process();
        UiDrawList.Commands.Clear();
        foreach (var canvas in SortedCanvases())
        {
            UiWalker.Draw(canvas, UiDrawList.Commands);
        }
    }

    private static bool HasCanvasAbove(Canvas c)
    {
        for (var p = c.Transform.Parent; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Canvas>() is not null)
            {
                return true;
            }
        }
        return false;
    }

    private static void Reset()
    {
        Canvases.Clear();
        _registered = false;
        UiDrawList.Commands.Clear();
        UiEvents.Reset();
    }
}
