using Durak.Engine;

namespace Durak.Game;

/// <summary>The table's effects: cards laid down, cards sliding, the button click.</summary>
[RequireComponent(typeof(AudioSource))]
public sealed class Sounds : Component
{
    public List<AudioClip> cardPlace = [];
    public List<AudioClip> cardSlide = [];
    public AudioClip? click;
    private AudioSource? audioSource;

    /// <summary>The effect player of the open screen.</summary>
    public static Sounds? Instance { get; private set; }

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // A resumed game replays its moves at once, without a sound.
    private static bool Quiet => LevelManager.Instance is { IsReplaying: true };

    public void PlayCardPlaceSound()
    {
        if (!Quiet) Sound.PlayRandom(audioSource, cardPlace);
    }

    public void PlayCardSlideSound()
    {
        if (!Quiet) Sound.PlayRandom(audioSource, cardSlide);
    }

    public void PlayClickSound() => Sound.Play(audioSource, click);
}
