using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;

namespace Durak.Server.Hub;

/// <summary>
/// Every call of a connection passes here: at most <see cref="ServerOptions.CallsPerSecond"/> a second (with
/// a burst of twice that: a bot at the instant pace answers as fast as the table asks, a player far slower),
/// a connection that keeps flooding is closed, and a failure below the hub (a table's server gone) becomes a
/// plain error reply rather than a trace.
/// </summary>
public sealed class RateLimitFilter(ServerOptions options, ILogger<RateLimitFilter> log) : IHubFilter
{
    private const int Strikes = 100;
    private readonly int _perSecond = options.CallsPerSecond;
    private double Burst => 2.0 * _perSecond;

    private readonly TimeProvider _clock = options.Clock;

    private sealed class Bucket(double tokens, long stamp)
    {
        public double Tokens = tokens;
        public long Stamp = stamp;
        public int Refused;
    }

    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var items = invocation.Context.Items;
        var now = _clock.GetTimestamp();
        if (!items.TryGetValue(nameof(Bucket), out var held)) items[nameof(Bucket)] = held = new Bucket(Burst, now);
        var bucket = (Bucket)held!;
        bucket.Tokens = Math.Min(Burst, bucket.Tokens + _clock.GetElapsedTime(bucket.Stamp, now).TotalSeconds * _perSecond);
        bucket.Stamp = now;
        if (bucket.Tokens < 1)
        {
            if (++bucket.Refused >= Strikes)
            {
                log.LogWarning("closed a connection that kept sending past the limit");
                invocation.Context.Abort();
            }
            throw new HubException($"too many messages: at most {_perSecond} a second");
        }
        bucket.Tokens--;
        bucket.Refused = 0;
        try
        {
            return await next(invocation);
        }
        catch (Exception ex) when (ex is not HubException)
        {
            log.LogWarning("{Method} failed: {Message}", invocation.HubMethodName, ex.Message);
            throw new HubException("the table could not be reached just now; try again");
        }
    }
}
