/*
 * Defers work in two ways: the dispatcher queues actions and runs them from HandleUpdate, while
 * the component extensions wrap a wait and its callbacks in a routine. Instance is null until
 * Awake and again after Destroy.
 */
using System.Collections;
using Durak.Engine;

namespace Durak.Game;

/// <summary>A per-table service, ticked every frame.</summary>
public interface IGameSingleton
{
    void Awake();
    void Destroy();
    void HandleUpdate();
}

/// <summary>Runs queued actions on the frame loop, one per frame.</summary>
public sealed class MainThreadDispatcher : IGameSingleton
{
    private readonly Queue<Action> _executionQueue = new();

    public static MainThreadDispatcher? Instance { get; private set; }

    public void Awake() => Instance = this;

    public void Destroy()
    {
        // Only the current holder clears the reference, so destroying an old dispatcher after a
        // new one's Awake leaves the new one reachable.
        if (Instance == this) Instance = null;
    }

    public void Invoke(Action action) => _executionQueue.Enqueue(action);

    public void HandleUpdate()
    {
        // Three queued actions need three updates; one queued by a running action waits for a
        // later call.
        if (_executionQueue.TryDequeue(out var action)) action();
    }
}

public static class ComponentExtensions
{
    public static Routine DelayForSecondsAndDoAction(this Component component, float seconds, Action? beforeAction, Action? afterAction) =>
        component.StartRoutine(Delayed(seconds, beforeAction, afterAction));

    public static Routine DelayForSecondsAndDoAction(this Component component, float seconds, Action? afterAction) =>
        component.DelayForSecondsAndDoAction(seconds, null, afterAction);

    private static IEnumerator Delayed(float seconds, Action? beforeAction, Action? afterAction)
    {
        // Iterator code runs only once the routine is advanced, not when Delayed is called.
        beforeAction?.Invoke();
        yield return new WaitForSeconds(seconds);
        afterAction?.Invoke();
    }
}
