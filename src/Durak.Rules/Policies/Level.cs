namespace Durak.Rules;

/// <summary>How well the computer seats play; stored as its number.</summary>
public enum Level
{
    /// <summary><see cref="EasyPolicy"/>.</summary>
    Easy = 0,
    /// <summary><see cref="NormalPolicy"/>, the computer's everyday style.</summary>
    Normal = 1,
    /// <summary><see cref="ExpertPolicy"/>.</summary>
    Expert = 2,
}
