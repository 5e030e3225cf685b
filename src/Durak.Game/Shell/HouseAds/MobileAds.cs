using Durak.Engine;

namespace Durak.Game.HouseAds;

/// <summary>
/// Our stand-in for the advertising SDK: the same calls, serving the game's own tips instead of
/// advertisements. Its waits run on the engine clock, so tests drive them with the fake clock.
/// </summary>
public static class MobileAds
{
    /// <summary>How long the SDK takes to start.</summary>
    public const int InitializeMilliseconds = 200;

    /// <summary>How long an interstitial takes to load.</summary>
    public const int InterstitialLoadMilliseconds = 1500;

    /// <summary>How long a banner takes to load.</summary>
    public const int BannerLoadMilliseconds = 500;

    private sealed class Started
    {
        public int Count;
    }

    private static Started Starts => EngineRuntime.Current.Services.Get(() => new Started());

    /// <summary>How many times the SDK was started in this run.</summary>
    public static int Initializations => Starts.Count;

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs on the main thread once it is ready.</summary>
    public static void Initialize(Action<InitializationStatus> onInitComplete)
    {
        Starts.Count++;
        After(InitializeMilliseconds, CancellationToken.None, () => onInitComplete(new InitializationStatus()));
    }

    /// <summary>Runs <paramref name="action"/> after a wait on the engine clock, unless cancelled first.</summary>
    internal static async void After(int milliseconds, CancellationToken token, Action action)
    {
        try
        {
            await Time.Delay(milliseconds, token);
            if (!token.IsCancellationRequested) action();
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "the house ads");
        }
    }

    /// <summary>Ad-unit ids look like "ca-app-pub-0000000000000000/0000000000"; others get no ads.</summary>
    internal static bool IsAdUnitId(string? id)
    {
        if (string.IsNullOrEmpty(id) || !id.StartsWith("ca-app-pub-", StringComparison.Ordinal)) return false;
        var parts = id["ca-app-pub-".Length..].Split('/');
        return parts.Length == 2 && parts.All(p => p.Length > 0 && p.All(char.IsAsciiDigit));
    }
}

/// <summary>What the SDK reports when it has started; nothing in the game reads it.</summary>
public sealed class InitializationStatus;

/// <summary>An ad request without targeting or extras.</summary>
public sealed class AdRequest
{
    private AdRequest() { }

    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}

/// <summary>Banner sizes; the smart banner spans the screen's width.</summary>
public sealed class AdSize
{
    private AdSize(float height) => Height = height;

    /// <summary>Height in canvas units.</summary>
    public float Height { get; }

    public static readonly AdSize SmartBanner = new(UiKit.BannerHeight);
}

public enum AdPosition { Top, Bottom }
