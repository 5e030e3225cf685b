using System.Globalization;
using Durak.Engine;

namespace Durak;

public static class Program
{
    public static int Main(string[] args)
    {
        var startup = new StartupTimeline();
        // A copy started by another (the simulator's second start, its workers) ends with it.
        if (!Durak.Game.ProcessControl.FollowParent()) return 1;
        // The command line speaks English whatever the locale; the game's own language is a preference.
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        return CommandLine.Run(CommandLine.Build(startup), args);
    }
}
