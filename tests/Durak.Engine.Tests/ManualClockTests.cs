/*
 * Tests ManualClock, whose time moves only through Advance, so timers and Task.Delay can be
 * checked to the millisecond without real waiting. Each test starts its own clock at a fixed
 * moment, sets timers, advances and compares what fired. Due callbacks have run by the time
 * Advance returns, so results are asserted right after it.
 */
using Durak.Engine;

namespace Durak.Engine.Tests;

public sealed class ManualClockTests
{
    private static readonly DateTimeOffset Start = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Timers_fire_in_due_order_with_the_clock_at_each_ones_time_and_equals_in_the_order_they_were_set()
    {
        var clock = new ManualClock(Start);
        var fired = new List<(string Name, double At)>();
        // Notes the clock's own time at the moment of firing, which shows whether Advance stops at
        // each due time or jumps straight to the end.
        ITimer Make(string name, int ms) =>
            clock.CreateTimer(_ => fired.Add((name, (clock.GetUtcNow() - Start).TotalMilliseconds)), null,
                TimeSpan.FromMilliseconds(ms), Timeout.InfiniteTimeSpan);
        using var late = Make("late", 300);
        using var first = Make("first", 100);
        using var second = Make("second", 100);
        clock.Advance(TimeSpan.FromMilliseconds(50));
        // Set later for the same due time: fires after the two made before it.
        using var third = Make("third", 50);
        clock.Advance(TimeSpan.FromMilliseconds(1000));
        Assert.Equal([("first", 100), ("second", 100), ("third", 100), ("late", 300)], fired);
        Assert.Equal(Start.AddMilliseconds(1050), clock.GetUtcNow());
    }

    [Fact]
    public void A_periodic_timer_repeats_a_changed_one_moves_and_a_disposed_or_cancelled_one_stays_silent()
    {
        var clock = new ManualClock(Start);
        var ticks = 0;
        var moved = 0;
        var gone = 0;
        using var periodic = clock.CreateTimer(_ => ticks++, null, TimeSpan.FromMilliseconds(100), TimeSpan.FromMilliseconds(100));
        using var change = clock.CreateTimer(_ => moved++, null, TimeSpan.FromMilliseconds(100), Timeout.InfiniteTimeSpan);
        var disposed = clock.CreateTimer(_ => gone++, null, TimeSpan.FromMilliseconds(100), Timeout.InfiniteTimeSpan);
        change.Change(TimeSpan.FromMilliseconds(400), Timeout.InfiniteTimeSpan);
        disposed.Dispose();
        using var cancel = new CancellationTokenSource();
        var delay = Task.Delay(TimeSpan.FromMilliseconds(200), clock, cancel.Token);
        cancel.Cancel();
        clock.Advance(TimeSpan.FromMilliseconds(350));
        // The periodic timer fires at 100, 200 and 300. The moved one is now due at 400, beyond
        // the 350 reached.
        Assert.Equal((3, 0, 0), (ticks, moved, gone));
        Assert.True(delay.IsCanceled);
        clock.Advance(TimeSpan.FromMilliseconds(50));
        // Landing exactly on 400 counts as due, for the fourth tick and the moved timer alike.
        Assert.Equal((4, 1), (ticks, moved));
        // Changing a disposed timer returns false instead of throwing, whereas moving the clock
        // backwards throws.
        Assert.False(disposed.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan));
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(TimeSpan.FromTicks(-1)));
    }

    [Fact]
    public void A_delay_on_the_clock_completes_exactly_when_its_time_is_reached()
    {
        var clock = new ManualClock(Start);
        var delay = Task.Delay(TimeSpan.FromMilliseconds(250), clock);
        clock.Advance(TimeSpan.FromMilliseconds(249));
        Assert.False(delay.IsCompleted);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(delay.IsCompletedSuccessfully);
    }
}
