namespace Durak.Engine;

/// <summary>
/// The services of one running engine, by type: made once by whoever needs them first and kept until the
/// engine ends. Two engines (two simulated games on two threads, two tests) never share one.
/// </summary>
public sealed class ServiceMap
{
    private readonly Dictionary<Type, object> _services = [];

    /// <summary>The service of this type, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T Get<T>(Func<T> make) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var found)) return (T)found;
        var made = make();
        _services[typeof(T)] = made;
        return made;
    }

    public T? Find<T>() where T : class => _services.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Puts a service in place, replacing one of its type.</summary>
    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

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
        foreach (var service in _services.Values) (service as IDisposable)?.Dispose();
        _services.Clear();
    }
}
