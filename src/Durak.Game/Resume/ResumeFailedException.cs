namespace Durak.Game;

/// <summary>A saved game that turned out not to be this table's to resume; its round loop ends quietly.</summary>
public sealed class ResumeFailedException(string why) : Exception(why);
