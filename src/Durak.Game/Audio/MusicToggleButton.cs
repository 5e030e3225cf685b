namespace Durak.Game;

/// <summary>Shows and flips the music preference.</summary>
public sealed class MusicToggleButton : AudioToggleButton
{
    protected override bool IsOn { get => Settings.IsMusicOn; set => Settings.IsMusicOn = value; }
    protected override string TermOn => "MUSIC_ON";
    protected override string TermOff => "MUSIC_OFF";
    protected override string IconName => "music";
    protected override void Subscribe(Action onChanged) => Settings.MusicChanged += onChanged;
    protected override void Unsubscribe(Action onChanged) => Settings.MusicChanged -= onChanged;

    /// <summary>The same as a press of the button.</summary>
    public void ToggleMusic() => Toggle();
}
