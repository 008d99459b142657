using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;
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

    private const string SetType = "Jitter2.Collision.PairHashSet, Jitter2";

    // The table's Resize is bound when the code is compiled, not invoked by reflection: invoking makes
    // code at run time, which the native build cannot do and which a Windows build under Wine died of.
    // Reading the field by reflection makes none.
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Resize")]
    private static extern void Resize([UnsafeAccessorType(SetType)] object set, int size);

    [DynamicDependency(DynamicallyAccessedMemberTypes.NonPublicFields, typeof(DynamicTree))]
    private static readonly FieldInfo? PairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);

    private static object? PotentialPairs(DynamicTree tree) => PairsField?.GetValue(tree);

    private static bool? _available;

    /// <summary>Whether this version of Jitter2's table can be resized: tried once on a tree of its own.</summary>
    internal static bool Available => _available ??= Probe();

    private static bool Probe()
    {
        try
        {
            var tree = new DynamicTree((_, _) => true);
            if (PotentialPairs(tree) is not { } set || set.GetType().FullName != SetType.Split(',')[0]) return false;
            Resize(set, MinimumSlots);
            var (slots, _) = tree.HashSetInfo;
            return slots == MinimumSlots;
        }
        catch (MemberAccessException) { return false; }
        catch (TypeLoadException) { return false; }
    }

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
        var (slots, count) = tree.HashSetInfo;
        if (slots <= MinimumSlots || (long)count * 4 * Slack > slots || !Available) return;
        if (PotentialPairs(tree) is { } set) Resize(set, SlotsFor(count));
    }
}
