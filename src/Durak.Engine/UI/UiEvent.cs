/*
 * Lets UI code announce something to callbacks, with or without a value. Both classes hold a plain
 * list and call a snapshot of it, one listener after another on the caller's thread.
 */
namespace Durak.Engine;

/// <summary>A list of listeners called in the order they were added; a failing listener is logged.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = [];

    public void AddListener(Action listener) => _listeners.Add(listener);
    /// <summary>
    /// Takes out the first equal delegate; a lambda must be kept in a variable to be removed later.
    /// </summary>
    public void RemoveListener(Action listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int Count => _listeners.Count;

    public void Invoke()
    {
        // The copy lets a listener add or remove listeners while it runs; such changes count from
        // the next Invoke.
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(); }
            catch (Exception ex) { Log.Exception(ex, "a UI listener"); }
        }
    }
}

public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public void AddListener(Action<T> listener) => _listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in _listeners.ToArray())
        {
            try { listener(value); }
            catch (Exception ex) { Log.Exception(ex, "a UI listener"); }
        }
    }
}
