using System.Reflection;
using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace PinDuel.Engine.Physics;

/// <summary>
/// Sizes the physics library's table of candidate pairs to the world. The library scans every slot of that table at
/// each step to find the pairs to test, and its smallest table has 16,384 slots: for a world of a few hundred pairs
/// the empty slots cost a third of a step, and a step split into parts pays it at each part. A new world's empty
/// table is swapped for a smaller one; the library doubles it by itself when it gets half full, so a crowded world
/// ends up with the library's own size. The table has no public setting, so it is reached by its field name; if
/// the library's layout ever changes the world keeps the library's table and says so once.
/// </summary>
internal static class PairTable
{
    private static readonly FieldInfo? PairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
    private static bool _warned;

    /// <summary>Gives a world with no pairs yet a table of <paramref name="slots"/> (a power of two); false when it kept its own.</summary>
    public static bool TryResize(JWorld world, int slots)
    {
        if (slots <= 0 || (slots & (slots - 1)) != 0 || world.DynamicTree.HashSetInfo.Count != 0) return false;
        var pairs = PairsField?.GetValue(world.DynamicTree);
        var slotsField = pairs?.GetType().GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
        if (pairs is null || slotsField?.FieldType.GetElementType() is not { } slotType || slotsField.GetValue(pairs) is not Array current
            || current.Length != world.DynamicTree.HashSetInfo.TotalSize)
        {
            if (!_warned) Log.Info("Physics: the library's pair table could not be resized; it keeps its own size.");
            _warned = true;
            return false;
        }
        if (slots >= current.Length) return false;
        slotsField.SetValue(pairs, Array.CreateInstance(slotType, slots));
        return true;
    }
}
