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

    /// <summary>The table whose effects these are.</summary>
    public Table? Table;

    protected override void Awake() => audioSource = GetComponent<AudioSource>();

    // A resumed game replays its moves at once, and a game skipped to its end plays them, without a sound.
    private bool Quiet => Table is { IsReplaying: true } or { IsHurrying: true };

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
