namespace Durak.Engine;

/// <summary>
/// The services of one running engine, by type: made once by whoever needs them first and kept until the
/// engine ends. Two engines (two simulated games on two threads, two tests) never share one.
/// </summary>
public sealed class ServiceMap
{
    // Each type has its slot, numbered once a process: a frame asks for services hundreds of times
    // (the pace, the translations), and a slot is read without hashing the type.
    private object?[] _slots = new object?[16];
    private readonly List<object> _made = [];
    private static int _kinds;

    private static class Kind<T>
    {
        public static readonly int Slot = Interlocked.Increment(ref _kinds) - 1;
    }

    /// <summary>The service of this type, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T Get<T>(Func<T> make) where T : class
    {
        if (Find<T>() is { } found) return found;
        var made = make();
        Set(made);
        return made;
    }

    public T? Find<T>() where T : class
    {
        var slot = Kind<T>.Slot;
        return slot < _slots.Length ? (T?)_slots[slot] : null;
    }

    /// <summary>Puts a service in place, replacing one of its type.</summary>
    public void Set<T>(T service) where T : class
    {
        var slot = Kind<T>.Slot;
        if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(slot + 1, _slots.Length * 2));
        // Replaced where it stood: the services go in the order they came.
        if (_slots[slot] is { } old) _made[_made.IndexOf(old)] = service;
        else _made.Add(service);
        _slots[slot] = service;
    }

    /// <summary>The live component of this kind kept for the run (one that lives across screens), or none.</summary>
    public T? Live<T>() where T : Component => Find<T>() is { IsDestroyed: false } live ? live : null;

    /// <summary>
    /// Makes <paramref name="component"/> the run's one of its kind, unless a live one is there already:
    /// false then (a later screen's copy, which removes itself).
    /// </summary>
    public bool Claim<T>(T component) where T : Component
    {
        if (Live<T>() is { } live && live != component) return false;
        Set(component);
        return true;
    }

    /// <summary>The engine ends: every service that holds something (a file, a lock) lets it go.</summary>
    public void DisposeAll()
    {
        foreach (var service in _made) (service as IDisposable)?.Dispose();
        _made.Clear();
        Array.Clear(_slots);
    }
}
