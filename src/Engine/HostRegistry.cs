namespace CheckpointRush.Engine;

/// <summary>
/// The single instances and side services of one host, one slot per type: the play scene's HUD, the ad
/// managers, the simulated ad networks. Two hosts in one process (tests side by side, the proof matrix)
/// each keep their own, so nothing one host registers is ever seen by another.
/// </summary>
/// <remarks>Look-ups are an array read by a per-type index: no allocation, fit for every frame.</remarks>
public sealed class HostRegistry
{
    private static int _nextSlot = -1;
    private readonly GameHost _host;
    private object?[] _slots = new object?[16];

    internal HostRegistry(GameHost host) => _host = host;

    /// <summary>The registered <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        var i = Slot<T>.Index;
        return i < _slots.Length ? (T?)_slots[i] : null;
    }

    /// <summary>Registers <paramref name="value"/> as this host's <typeparamref name="T"/>; null clears it.</summary>
    public void Set<T>(T? value) where T : class
    {
        var i = Slot<T>.Index;
        if (i >= _slots.Length)
        {
            Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        }

        _slots[i] = value;
    }

    /// <summary>Clears the <typeparamref name="T"/> slot if <paramref name="value"/> is the one registered.</summary>
    public void Clear<T>(T value) where T : class
    {
        if (ReferenceEquals(Get<T>(), value))
        {
            Set<T>(null);
        }
    }

    /// <summary>The registered <typeparamref name="T"/>, made by <paramref name="create"/> and registered on first use.</summary>
    /// <remarks>Pass a static lambda: it is handed the host, so the call allocates nothing once registered.</remarks>
    public T GetOrAdd<T>(Func<GameHost, T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (Get<T>() is { } existing)
        {
            return existing;
        }

        var made = create(_host);
        Set(made);
        return made;
    }

    private static class Slot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _nextSlot);
    }
}
