/*
 * Checks IdleFor, which says how long the host may wait before the next frame, capped by the
 * longest wait passed in. Each test loads a still scene, adds one reason for a frame at a time and
 * reads Idle, which asks the runtime anew on each read. Zero means a frame is wanted at once.
 */
using System.Collections;
using Durak.Engine;
using Durak.Testing;

namespace Durak.Engine.Tests;

/// <summary>How long a still engine tells its host to wait for input before the next frame is needed.</summary>
public sealed class IdleTests : EngineTest
{
    private static readonly TimeSpan Longest = TimeSpan.FromSeconds(1);

    private sealed class Waiter : Component
    {
        /// <summary>
        /// Yields the given instruction once and ends, so the routine lasts just as long as that
        /// one wait.
        /// </summary>
        public IEnumerator Body(object wait)
        {
            yield return wait;
        }
    }

    private Waiter Load()
    {
        Host.Runtime.Scenes.Register("Still", () => new GameObject("waiter").AddComponent<Waiter>());
        Host.Load("Still");
        // Gets the first frame over with, so that the runtime is still when a test starts
        // measuring.
        Host.Step();
        return Host.FindObject("waiter")!.GetComponent<Waiter>()!;
    }

    private TimeSpan Idle => Host.Runtime.IdleFor(Longest);

    [Fact]
    public void A_still_screen_waits_the_longest_time_and_a_wait_on_the_clock_until_it_ends()
    {
        Load();
        Assert.Equal(Longest, Idle);
        using var cancel = new CancellationTokenSource();
        _ = Host.Run(() => Time.Delay(300, cancel.Token));
        Assert.Equal(TimeSpan.FromMilliseconds(300), Idle);
        Host.Step(0.1f);
        Assert.Equal(TimeSpan.FromMilliseconds(200), Idle);
        // Drops the 200 ms still to run, so the cap applies again without another step.
        cancel.Cancel();
        Assert.Equal(Longest, Idle);
    }

    [Fact]
    public void Frame_time_a_queued_continuation_or_a_frame_asked_for_want_the_next_frame_at_once()
    {
        var waiter = Load();
        Host.Runtime.RequestFrame();
        Assert.Equal(TimeSpan.Zero, Idle);
        Host.Step();
        Assert.Equal(Longest, Idle); // asked for one frame only

        Host.Runtime.Context.Post(_ => { }, null);
        Assert.Equal(TimeSpan.Zero, Idle);
        Host.Step();

        var counting = waiter.StartRoutine(waiter.Body(new WaitForSeconds(2)));
        Host.Step();
        Assert.Equal(TimeSpan.Zero, Idle); // frame time passes only with frames
        // Ended here, or its wait would keep Idle at zero in the next case.
        counting.Stop();
        Host.Step();

        waiter.StartRoutine(waiter.Body(new WaitForSecondsRealtime(0.5f)));
        Host.Step(); // the routine's first step starts its wait
        Assert.Equal(TimeSpan.FromMilliseconds(500), Idle);
        Host.Step(0.1f);
        Assert.Equal(TimeSpan.FromMilliseconds(400), Idle);
    }
}
