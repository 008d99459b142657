namespace Brewhouse.Engine;

/// <summary>
/// What one game keeps one of, by type: its managers, its observation events, whatever a static
/// accessor of the game hands out. Static accessors read the current runtime's entry, so two games
/// stepped in turn on one thread (or side by side on two threads) never see each other's objects.
/// <para>
/// Each type gets a fixed slot the first time it is used anywhere in the process, so a lookup is an
/// array read, not a search. A registry belongs to its runtime's thread, like everything else of it.
/// </para>
/// </summary>
public sealed class RuntimeRegistry
{
    private static int _slotCount;
    private object?[] _entries = new object?[16];

    // One slot number per type, fixed for the process; the type initialiser runs once, thread-safely.
    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _slotCount) - 1;
    }

    /// <summary>The entry of type <typeparamref name="T"/>, or null when none is set.</summary>
    public T? Get<T>() where T : class
    {
        int i = Slot<T>.Index;
        var entries = _entries;
        return i < entries.Length ? (T?)entries[i] : null;
    }

    /// <summary>Sets (or, with null, clears) the entry of type <typeparamref name="T"/>.</summary>
    public void Set<T>(T? value) where T : class
    {
        int i = Slot<T>.Index;
        if (i >= _entries.Length)
        {
            if (value is null) return;
            Array.Resize(ref _entries, Math.Max(i + 1, _entries.Length * 2));
        }
        _entries[i] = value;
    }

    /// <summary>The entry of type <typeparamref name="T"/>, made with <paramref name="create"/> when none is set.</summary>
    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        var v = Get<T>();
        if (v is not null) return v;
        v = create();
        Set(v);
        return v;
    }

    /// <summary>The entry of type <typeparamref name="T"/>, made with its constructor when none is set.</summary>
    public T GetOrAdd<T>() where T : class, new() => Get<T>() ?? GetOrAdd(static () => new T());
}
