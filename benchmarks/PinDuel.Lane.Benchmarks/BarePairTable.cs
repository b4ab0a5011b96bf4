using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace PinDuel.Lane.Benchmarks;

/// <summary>
/// What a plain Jitter2 program has to do to start a world's table of candidate pairs smaller than the library's
/// 16,384 slots: the table has no setting, so its empty slot array is swapped through the field's name before the
/// first pair is added. The library doubles it by itself when it gets half full.
/// </summary>
internal static class BarePairTable
{
    private static readonly FieldInfo PairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)
        ?? throw new InvalidOperationException("The physics library's pair table is not where the bare anchor looks for it.");

    public static void Resize(World world, int slots)
    {
        var pairs = PairsField.GetValue(world.DynamicTree)!;
        var slotsField = pairs.GetType().GetField("Slots", BindingFlags.Public | BindingFlags.Instance)!;
        var slotType = slotsField.FieldType.GetElementType()!;
        slotsField.SetValue(pairs, Array.CreateInstance(slotType, slots));
        if (world.DynamicTree.HashSetInfo.TotalSize != slots)
        {
            throw new InvalidOperationException("The bare world's pair table did not take the new size.");
        }
    }
}
