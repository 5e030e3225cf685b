/*
 * Checks how asynchronous work meets the engine's clock and main thread: awaited tasks, delays,
 * routines and work run aside. Each test starts its work on the test host, then steps the host's
 * clock by hand, so game time passes only as far as the test says. What ran, when and on which
 * thread is noted in local variables and compared afterwards. Real sleeps appear only in the work
 * aside, to show that they cost no host time.
 */
using Durak.Engine;
using Durak.Testing;

namespace Durak.Engine.Tests;

public sealed class AsyncTests : EngineTest
{
    [Fact]
    public void Completing_a_one_shot_source_resumes_its_waiter_before_the_completers_next_line()
    {
        var order = new List<string>();
        var source = new TaskCompletionSource<bool>();
        async Task Waiter()
        {
            var value = await source.Task;
            order.Add($"waiter resumed with {value}");
        }
        _ = Host.Run(Waiter);
        // The waiter is already parked on the source here. The source was made without
        // RunContinuationsAsynchronously, which would forbid the inline resumption asserted below.
        source.SetResult(true);
        order.Add("completer's next line");
        Assert.Equal(["waiter resumed with True", "completer's next line"], order);
    }

    [Fact]
    public void A_wait_on_the_clock_ends_exactly_at_its_time_and_resumes_on_the_main_thread()
    {
        var thread = Environment.CurrentManagedThreadId;
        double? endedAt = null;
        int? endedOn = null;
        async Task Wait()
        {
            await Time.Delay(1000, CancellationToken.None);
            endedAt = Host.ElapsedMilliseconds;
            endedOn = Environment.CurrentManagedThreadId;
        }
        _ = Host.Run(Wait);
        // Steps of one millisecond stop at 999, one short of the due time; the single step after
        // it reaches 1000, so a wait ending a frame early or late fails the test.
        Host.StepFor(0.999f, 0.001f);
        Assert.Null(endedAt);
        Host.Step(0.001f);
        Assert.NotNull(endedAt);
        Assert.Equal(1000, endedAt!.Value, 3);
        Assert.Equal(thread, endedOn);
    }

    [Fact]
    public void The_next_due_wait_is_known_so_a_fast_host_can_jump_to_it()
    {
        var ended = false;
        async Task Wait()
        {
            await Time.Delay(300, CancellationToken.None);
            await Time.Delay(700, CancellationToken.None);
            ended = true;
        }
        _ = Host.Run(Wait);
        // The first jump lands on 300, where the loop resumes and only then starts its second
        // wait. That one is due at 300 + 700 = 1000, so the second jump depends on the resumed
        // code having run within the first.
        Host.StepToNextWait();
        Assert.Equal(300, Host.ElapsedMilliseconds, 3);
        Host.StepToNextWait();
        Assert.Equal(1000, Host.ElapsedMilliseconds, 3);
        Assert.True(ended);
        Assert.Null(Host.Runtime.Delays.NextDue);
    }

    [Fact]
    public void Replacing_a_screen_ends_its_pending_waits_quietly_and_nothing_runs_after_them()
    {
        var after = false;
        Exception? caught = null;
        Host.Runtime.Scenes.Register("Table", () =>
        {
            var go = new GameObject("table");
            // The wait is tied to the screen through its token, which is what lets the change of
            // screen cancel it.
            _ = Loop(go.Transform.ScreenToken);
        });
        Host.Runtime.Scenes.Register("Menu", () => new GameObject("menu"));

        async Task Loop(CancellationToken token)
        {
            try
            {
                await Time.Delay(5000, token);
                after = true;
            }
            catch (OperationCanceledException ex)
            {
                caught = ex;
            }
        }

        Host.Load("Table");
        Host.StepFor(1);
        Host.Runtime.Scenes.Load("Menu");
        // One second before the change and six after it make seven, past the five the wait asked
        // for: had it survived, it would have set the flag by now.
        Host.StepFor(6);
        // Accepts derived types too, as a cancelled task usually throws TaskCanceledException.
        Assert.IsAssignableFrom<OperationCanceledException>(caught);
        Assert.False(after);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void Routines_wait_in_frame_time_or_in_clock_time()
    {
        var marks = new List<string>();
        var owner = new GameObject("owner").AddComponent<HorizontalLayout>();
        owner.StartRoutine(Frames());
        owner.StartRoutine(Clock());
        // Five frames of 0.1 leave both routines short of 0.7; the long frame takes them to 0.85,
        // so both finish in it. The marks are sorted before comparing, so the test does not depend
        // on which routine runs first.
        Host.StepFor(0.5f, 0.1f);
        Assert.Empty(marks);
        Host.Step(0.35f); // a long frame: the frame-time routine sees it, the clock routine too
        Assert.Equal(["clock", "frames"], marks.Order());
        GameObject.Destroy(owner.GameObject);
        Host.StepFor(2);
        Assert.Equal(2, marks.Count);

        System.Collections.IEnumerator Frames()
        {
            yield return new WaitForSeconds(0.7f);
            marks.Add("frames");
        }

        System.Collections.IEnumerator Clock()
        {
            yield return new WaitForSecondsRealtime(0.7f);
            marks.Add("clock");
            yield return new WaitForSecondsRealtime(10f);
            marks.Add("never");
        }
    }

    [Fact]
    public void Work_aside_runs_off_the_main_thread_resumes_its_awaiter_on_it_and_takes_no_time_on_the_headless_clock()
    {
        var main = Environment.CurrentManagedThreadId;
        using var gate = new ManualResetEventSlim();
        int? ranOn = null, resumedOn = null, result = null;
        double? resumedAt = null;
        async Task Think()
        {
            // The work blocks on a gate that only the main thread opens further down, so running
            // it on the main thread would hang the test instead of passing it by luck.
            result = await Time.Aside(() =>
            {
                ranOn = Environment.CurrentManagedThreadId;
                gate.Wait();
                Thread.Sleep(30);
                return 7;
            }, CancellationToken.None);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedAt = Host.ElapsedMilliseconds;
        }
        var thinking = Host.Run(Think);
        // The main thread is free while the work waits.
        Assert.False(thinking.IsCompleted);
        gate.Set();
        Host.StepToNextWait(2f);
        Assert.True(thinking.IsCompleted);
        // The work slept 30 real milliseconds, yet the awaiter resumes at host time 0, back on the
        // main thread.
        Assert.Equal((7, main, 0.0), (result, resumedOn, resumedAt));
        Assert.NotEqual(main, ranOn);

        // Given up on, the awaiter hears so at once; the work runs to its end all the same, and a fault is the awaiter's.
        using var cancel = new CancellationTokenSource();
        var ran = false;
        var given = Time.Aside(() =>
        {
            Thread.Sleep(50);
            ran = true;
            return 0;
        }, cancel.Token);
        // The work still has its 50 millisecond sleep to get through, so the task is cancelled
        // without waiting for it. The next step returns only after the work is over, which is why
        // the flag can be checked straight after.
        cancel.Cancel();
        Assert.True(given.IsCanceled);
        Host.Step();
        Assert.True(ran);
        var faulted = Time.Aside<int>(() => throw new InvalidOperationException("no"), CancellationToken.None);
        Host.Step();
        // A task wraps its fault in an AggregateException, so the exception thrown by the work is
        // the inner one.
        Assert.IsType<InvalidOperationException>(faulted.Exception!.InnerException);
    }
}
