using Durak.Engine;

namespace Durak.Game;

/// <summary>Sound-effect playback that respects the sound preference and its volume.</summary>
public static class Sound
{
    public static void Play(AudioSource? audioSource, AudioClip? audioClip) => Play(audioSource, audioClip, 1f);

    public static void Play(AudioSource? audioSource, AudioClip? audioClip, float volumeScale)
    {
        if (!Settings.IsSoundOn || audioSource == null || audioClip == null) return;
        audioSource.PlayOneShot(audioClip, volumeScale * Settings.SoundVolume / 100f);
    }

    public static void PlayRandom(AudioSource? audioSource, IReadOnlyList<AudioClip>? audioClips) =>
        PlayRandom(audioSource, audioClips, 1f);

    public static void PlayRandom(AudioSource? audioSource, IReadOnlyList<AudioClip>? audioClips, float volumeScale)
    {
        if (!Settings.IsSoundOn || audioSource == null || audioClips is not { Count: > 0 }) return;
        var index = Effects.Random.Next(audioClips.Count);
        audioSource.PlayOneShot(audioClips[index], volumeScale * Settings.SoundVolume / 100f);
    }

}

/// <summary>
/// The generator for choices that only change how things look and sound (which clip, which track), kept
/// apart from the game's generator so that sound settings never change a deal.
/// </summary>
public static class Effects
{
    private sealed class Generator(int seed)
    {
        public readonly Random Random = new(seed ^ 0x5EED);
    }

    /// <summary>The running engine's generator for looks and sounds.</summary>
    public static Random Random => EngineRuntime.Current.Services.Get(() => new Generator(EngineRuntime.Current.Seed)).Random;
}
