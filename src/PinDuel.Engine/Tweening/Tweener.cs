namespace PinDuel.Engine;

/// <summary>Runs the live tweens once a frame.</summary>
internal static class Tweener
{
    private static readonly List<Tween> Active = [];

    public static int Count => Active.Count(static t => !t.IsKilled && !t.IsComplete);

    public static void Add(Tween t)
    {
        if (!Active.Contains(t))
        {
            Active.Add(t);
        }
    }

    public static void Update(float dt)
    {
        var count = Active.Count;
        for (var i = 0; i < count && i < Active.Count; i++)
        {
            var t = Active[i];
            try
            {
                t.Advance(dt);
            }
            catch (Exception e)
            {
                Log.Error($"Tween failed: {e}");
                t.Kill();
            }
        }
        Active.RemoveAll(static t => t.IsKilled || t.IsComplete);
    }

    public static int KillTarget(object target, bool complete = false)
    {
        var killed = 0;
        foreach (var t in Active.ToArray())
        {
            if (ReferenceEquals(t.Target, target) && !t.IsKilled)
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    public static void Clear() => Active.Clear();
}
