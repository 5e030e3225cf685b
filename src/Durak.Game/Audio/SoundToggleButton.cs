namespace Durak.Game;

/// <summary>Shows and flips the sound-effect preference; effects read it at every play.</summary>
public sealed class SoundToggleButton : AudioToggleButton
{
    protected override bool IsOn { get => Settings.IsSoundOn; set => Settings.IsSoundOn = value; }
    protected override string TermOn => "SFX_ON";
    protected override string TermOff => "SFX_OFF";
    protected override string IconName => "sound";
    protected override void Subscribe(Action onChanged) => Settings.SoundChanged += onChanged;
    protected override void Unsubscribe(Action onChanged) => Settings.SoundChanged -= onChanged;

    /// <summary>The same as a press of the button.</summary>
    public void ToggleSound() => Toggle();
}
