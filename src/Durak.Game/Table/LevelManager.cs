using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// The table screen's manager, reachable as <see cref="Instance"/>. So far only what leaving a table needs:
/// the finished flag and <see cref="StopGame"/>.
/// </summary>
public sealed class LevelManager : Component
{
    /// <summary>The table of the open screen; keeps pointing at a closed table until the next one is created.</summary>
    public static LevelManager? Instance { get; private set; }

    public bool GameIsFinished { get; set; }

    protected override void Awake() => Instance = this;

    public void StopGame() => GameIsFinished = true;
}
