using Durak.Engine;

namespace Durak.Game;

/// <summary>Holds the developer-mode flag (computer hands face up), set from the command line.</summary>
public sealed class DeveloperManager : Component
{
    public static DeveloperManager? Instance;

    public bool developerMode;

    protected override void Awake() => Instance = this;
}
