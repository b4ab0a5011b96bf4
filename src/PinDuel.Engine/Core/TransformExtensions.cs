namespace PinDuel.Engine;

public static class TransformExtensions
{
    public static Transform Root(this Transform t)
    {
        while (t.Parent is not null)
        {
            t = t.Parent;
        }
        return t;
    }

    public static IEnumerable<Transform> SelfAndDescendants(this Transform t)
    {
        yield return t;
        foreach (var c in t.Children)
        {
            foreach (var d in c.SelfAndDescendants())
            {
                yield return d;
            }
        }
    }
}
