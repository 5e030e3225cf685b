/*
 * Adds the install options to the root command and, once the line is parsed, carries out the one
 * asked for. AddTo must come before parsing, because Run reads its values from the same option
 * objects.
 */
using System.CommandLine;

namespace Durak;

/// <summary>durak --install and --uninstall [--prefix DIR]: the game as an application of the desktop.</summary>
internal sealed class InstallOptions
{
    private readonly Option<bool> _install = new("--install")
    {
        Description = "Install this game for the current user: the game in ~/.local/lib/durak, the durak command in ~/.local/bin, the menu entry, icons and metainfo",
    };

    private readonly Option<bool> _uninstall = new("--uninstall") { Description = "Take all of that away again" };

    private readonly Option<string?> _prefix = CommandLine.Folder("--prefix", "With --install or --uninstall: everything under this folder (DIR/lib/durak, DIR/bin, DIR/share)");

    public void AddTo(RootCommand root)
    {
        root.Options.Add(_install);
        root.Options.Add(_uninstall);
        root.Options.Add(_prefix);
        CommandLine.Check(root, result =>
        {
            // At most one error is added: both switches with a prefix report only their clash, and
            // the prefix is questioned only when neither switch is given.
            if (result.GetValue(_install) && result.GetValue(_uninstall)) result.AddError("--install and --uninstall cannot be given together");
            else if (result.GetValue(_prefix) != null && !result.GetValue(_install) && !result.GetValue(_uninstall))
                result.AddError("--prefix goes with --install or --uninstall");
        });
    }

    /// <summary>Runs the install or the uninstall if one was asked for; its exit code, or none to start the game.</summary>
    public int? Run(ParseResult parse)
    {
        var install = parse.GetValue(_install);
        if (!install && !parse.GetValue(_uninstall)) return null;
        // The environment is consulted only without a prefix; a missing HOME then gives no layout,
        // only the reason.
        var layout = InstallLayout.For(parse.GetValue(_prefix), Environment.GetEnvironmentVariable, out var problem);
        if (layout == null)
        {
            Console.Error.WriteLine($"durak: {problem}");
            return 1;
        }
        var installer = new Installer(layout, Console.Out);
        // The install copies from the running program's own folder. An uninstall finds its files
        // through the layout, so it needs the prefix the install was given.
        return install ? installer.Install(AppContext.BaseDirectory) : installer.Uninstall();
    }
}
