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
        Host.StepFor(6);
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
}
