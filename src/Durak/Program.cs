using System.Globalization;
using Durak.Engine;

namespace Durak;

public static class Program
{
    public static int Main(string[] args)
    {
        var startup = new StartupTimeline();
        // The command line speaks English whatever the locale; the game's own language is a preference.
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        return CommandLine.Run(CommandLine.Build(startup), args);
    }
}
