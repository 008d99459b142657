using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Jitter2.Collision;

namespace Brewhouse.Engine;

/// <summary>
/// Keeps the simulation's table of candidate pairs sized to what it holds. Jitter2 keeps those pairs in
/// an open-addressed hash table of at least 16,384 slots and walks every slot on every step; a kitchen
/// holds a few hundred pairs at most outside the malt's pour, so most of that walk finds empty slots.
/// The table only holds the candidates: which pairs it holds does not depend on its size, and the
/// order it gives them in is already a per-process accident (its hash is seeded afresh in every
/// process) that the deterministic solver does not depend on, so a smaller table changes no motion.
/// Jitter grows the table by itself (straight back to its minimum of 16,384) when it fills up.
/// The table is internal to Jitter2: should a later version rename it, <see cref="Available"/> turns
/// false and the world keeps Jitter's own size.
/// </summary>
internal static class PairTable
{
    /// <summary>Fewest slots kept.</summary>
    internal const int MinimumSlots = 512;

    /// <summary>A table gets trimmed once it is more than this many times as large as it needs to be.</summary>
    private const int Slack = 8;

    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, typeof(DynamicTree))]
    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicMethods, "Jitter2.Collision.PairHashSet", "Jitter2")]
    static PairTable()
    {
        var field = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
        var set = Type.GetType("Jitter2.Collision.PairHashSet, Jitter2");
        var resize = set?.GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);
        if (field is null || set is null || resize is null || field.FieldType != set) return;
        PairsField = field;
        ResizeMethod = resize;
    }

    private static readonly FieldInfo? PairsField;
    private static readonly MethodInfo? ResizeMethod;

    /// <summary>Whether this version of Jitter2's table can be resized.</summary>
    internal static bool Available => ResizeMethod is not null;

    /// <summary>Slots the table should have for <paramref name="count"/> pairs: a power of two, four per pair.</summary>
    internal static int SlotsFor(int count)
    {
        int slots = MinimumSlots;
        while (slots < count * 4) slots *= 2;
        return slots;
    }

    /// <summary>Shrinks the tree's table when it is far larger than the pairs it holds need.</summary>
    internal static void Trim(DynamicTree tree)
    {
        if (ResizeMethod is null) return;
        var (slots, count) = tree.HashSetInfo;
        if (slots <= MinimumSlots || (long)count * 4 * Slack > slots) return;
        ResizeMethod.Invoke(PairsField!.GetValue(tree), [SlotsFor(count)]);
    }
}
