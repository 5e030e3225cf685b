// Every test runs its own engine, current only in its own flow of work, with its own game services: the
// test classes run side by side.

namespace Durak.Game.Tests;

/// <summary>
/// Tests that time outside programs against a short answer time run alone, after the others: beside a full
/// machine a program may not start within it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OutsidePrograms
{
    public const string Name = "outside programs";
}
