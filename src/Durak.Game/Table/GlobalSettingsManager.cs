using Durak.Engine;

namespace Durak.Game;

/// <summary>The stored game preferences. Holds no copy: every read goes to the store.</summary>
public sealed class GlobalSettingsManager
{
    public const string PlayerCountKey = "playersCount";
    public const string CardsetKey = "cardset";
    public const string TransferGameKey = "isTransferGame";
    public const string Is52CardsDeckKey = "is52CardsDeck";

    private static GlobalSettingsManager? instance;

    private readonly int _playersCount = 2;
#pragma warning disable CS0414 // declared for the stored layout of the settings; nothing reads it
    private readonly int _cardSkinNumber = 1;
#pragma warning restore CS0414
    private readonly bool _isTransferGame = false;
    private readonly bool _is52CardsDeck = false;

    /// <summary>The card sets that can be chosen, in cycling order.</summary>
    public static readonly List<string> cardsets = ["default", "four-colour"];

    public int DefaultAIActionDelay = 300;

    public static GlobalSettingsManager Instance => instance ??= new GlobalSettingsManager();

    /// <summary>
    /// The stored players count; one outside 2 to 6 (a damaged or hand-edited file) becomes the nearest count a
    /// table seats, which is stored in its place with one warning.
    /// </summary>
    public int PlayersCount
    {
        get
        {
            var stored = GetIntPrefs(PlayerCountKey, _playersCount);
            if (stored is >= 2 and <= 6) return stored;
            var nearest = Math.Clamp(stored, 2, 6);
            Log.Warning($"Stored players count {stored} is outside 2 to 6; using {nearest}");
            Prefs.SetInt(PlayerCountKey, nearest);
            return nearest;
        }
    }

    public string Cardset => Prefs.GetString(CardsetKey, cardsets[0]);

    public bool isTransferGame => GetIntPrefs(TransferGameKey, _isTransferGame ? 1 : 0) == 1;

    public bool is52CardsDeck => GetIntPrefs(Is52CardsDeckKey, _is52CardsDeck ? 1 : 0) == 1;

    public int GetIntPrefs(string parameter, int defaultValue) => Prefs.GetInt(parameter, defaultValue);

    public void SetPlayersCount(int value)
    {
        Prefs.SetInt(PlayerCountKey, value);
        Prefs.Save();
    }

    public void IncrementPlayerCount() => SetPlayersCount(PlayersCount + 1);

    public void ResetPlayersCount() => SetPlayersCount(2);

    public void CycleCardset()
    {
        var i = cardsets.IndexOf(Cardset);
        Prefs.SetString(CardsetKey, cardsets[(i + 1) % cardsets.Count]);
        Prefs.Save();
    }

    public void SetTransferGameState(bool value)
    {
        Prefs.SetInt(TransferGameKey, value ? 1 : 0);
        Prefs.Save();
    }

    public void SetIs52CardsDeckState(bool value)
    {
        Prefs.SetInt(Is52CardsDeckKey, value ? 1 : 0);
        Prefs.Save();
    }
}
