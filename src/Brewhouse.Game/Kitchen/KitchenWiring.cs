using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Brewhouse.Engine;

namespace Brewhouse.Game.Kitchen;

/// <summary>
/// The check that ends a kitchen's build: every reference the scene must set (a behaviour's public
/// field, or one of <see cref="KitchenParts"/>, declared non-nullable) is set. A reference left out
/// would otherwise show as a null reference on the first frame that reads it, far from the builder
/// that forgot it; here it fails at once, naming the object and the field.
/// </summary>
public static class KitchenWiring
{
    /// <summary>Each reference still missing, as "object (Type).field".</summary>
    public static IReadOnlyList<string> Missing(KitchenParts k)
    {
        var missing = new List<string>();
        var nullability = new NullabilityInfoContext();
        foreach (var f in RequiredFields(typeof(KitchenParts), nullability))
            if (f.GetValue(k) is null) missing.Add($"kitchen ({nameof(KitchenParts)}).{f.Name}");
        // Read off the scene's objects, not the runtime's behaviours: during a scene's build none of
        // them has been created yet.
        foreach (var b in k.Runtime.Scenes.AllObjects().SelectMany(o => o.Components).OfType<Behaviour>())
        {
            if (b.IsDestroyed) continue;
            foreach (var f in RequiredFields(b.GetType(), nullability))
                if (f.GetValue(b) is null) missing.Add($"{b.Object.Name} ({b.GetType().Name}).{f.Name}");
        }
        return missing;
    }

    /// <summary>Throws, naming every missing reference, unless the kitchen is wired whole.</summary>
    public static void Check(KitchenParts k)
    {
        var missing = Missing(k);
        if (missing.Count > 0)
            throw new InvalidOperationException($"the kitchen is missing {missing.Count} reference(s): {string.Join(", ", missing)}");
    }

    private static readonly Dictionary<Type, FieldInfo[]> Cache = new();

    private static FieldInfo[] RequiredFields([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type type, NullabilityInfoContext nullability)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(type, out var cached)) return cached;
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public)
                .Where(f => !f.FieldType.IsValueType && nullability.Create(f).WriteState == NullabilityState.NotNull)
                .ToArray();
            Cache[type] = fields;
            return fields;
        }
    }
}
