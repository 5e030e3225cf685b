using System.Text;
using System.Text.Json;
using Durak.Engine;

namespace Durak;

/// <summary>
/// Installs the game for the current user as the desktop's own applications are: the game's folder in
/// PREFIX/lib/durak, a durak command in PREFIX/bin, and under the data folder of the desktop (PREFIX/share
/// with a prefix) the menu entry, the icons of the hicolor theme and the AppStream metainfo. Every file
/// and folder it made outside the game's folder is listed in that folder, so that --uninstall takes away
/// exactly those and leaves nothing behind.
/// </summary>
internal sealed class Installer
{
    private const string ManifestName = ".installed";

    private readonly InstallLayout _layout;
    private readonly TextWriter _out;

    public Installer(InstallLayout layout, TextWriter output)
    {
        _layout = layout;
        _out = output;
    }

    /// <param name="from">The folder of the game to install (this program's own).</param>
    public int Install(string from)
    {
        var assets = Path.Combine(from, "assets");
        if (!File.Exists(Path.Combine(from, "durak")) || !Directory.Exists(assets))
            return Fail($"{from} holds no built game to install (no durak program beside an assets folder)");
        if (File.Exists(_layout.Command) && !IsOurs(_layout.Command))
            return Fail($"{_layout.Command} is there already and is not this game's; remove it, or install with --prefix DIR");
        var manifest = Path.Combine(_layout.Lib, ManifestName);
        // Again over an earlier install: the folders that one made are still this one's to take away.
        var made = new Manifest(File.Exists(manifest) ? File.ReadAllLines(manifest) : []);
        try
        {
            made.Folder(Path.GetDirectoryName(_layout.Lib)!);
            CopyGame(from);
            made.Folder(_layout.Bin);
            File.Delete(_layout.Command);
            File.CreateSymbolicLink(_layout.Command, Path.Combine(_layout.Lib, "durak"));
            made.File(_layout.Command);

            var translations = Path.Combine(_layout.Lib, "assets", "Localization");
            Write(made, _layout.Entry, DesktopFiles.Entry(translations, _layout.Command));
            foreach (var size in DesktopFiles.IconSizes)
                Copy(made, Path.Combine(_layout.Lib, "assets", "UI", "Icons", $"{size}.png"), _layout.Icon(size));
            Copy(made, Path.Combine(_layout.Lib, "assets", "UI", "Icons", "scalable.svg"), _layout.ScalableIcon);
            Write(made, _layout.Metainfo, DesktopFiles.Metainfo(translations, CommandLine.Version, Homepage(Path.Combine(_layout.Lib, "assets"))));
            File.WriteAllText(manifest, made.Text, new UTF8Encoding(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fail($"cannot install into {_layout.Lib}: {ex.Message}");
        }
        var oldEntry = RemoveCheckoutEntry();
        _out.WriteLine($"Installed durak {CommandLine.Version}: the game in {_layout.Lib}, the command {_layout.Command}, " +
                       $"the menu entry {_layout.Entry}, its icons and metainfo. Remove it all with: durak --uninstall{PrefixArgument}");
        if (oldEntry != null) _out.WriteLine($"Removed the menu entry that started the checkout ({oldEntry})");
        if (!OnPath(_layout.Bin)) _out.WriteLine($"{_layout.Bin} is not on PATH: start the game as {_layout.Command}, or from the menu");
        return 0;
    }

    public int Uninstall()
    {
        var manifest = Path.Combine(_layout.Lib, ManifestName);
        var removed = 0;
        try
        {
            var (files, folders) = File.Exists(manifest) ? Manifest.Read(File.ReadAllLines(manifest)) : (_layout.KnownFiles.ToList(), new List<string>());
            folders = folders.Distinct().OrderByDescending(f => f.Length).ToList();
            // Said before the game's folder goes: the installed game may be the one running, and what it has not
            // loaded by then (the terminal's code among it) it cannot load after.
            if (File.Exists(manifest)) _out.WriteLine($"Uninstalling durak from {_layout.Lib}...");
            foreach (var file in files)
            {
                if (file == _layout.Command && !IsOurs(file)) continue;
                if (!File.Exists(file) && !IsLink(file)) continue;
                File.Delete(file);
                removed++;
            }
            // Only a folder that an install made: a prefix given by mistake must never cost a folder of the user's.
            if (File.Exists(manifest) || IsGameFolder(_layout.Lib))
            {
                Directory.Delete(_layout.Lib, recursive: true);
                removed++;
            }
            // Deepest first, and only those still empty: another program may have put files in them since.
            foreach (var folder in folders)
                if (Directory.Exists(folder) && !Directory.EnumerateFileSystemEntries(folder).Any()) Directory.Delete(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Fail($"cannot uninstall from {_layout.Lib}: {ex.Message}");
        }
        var oldEntry = RemoveCheckoutEntry();
        if (removed == 0 && oldEntry == null)
        {
            _out.WriteLine($"Nothing to uninstall: no game in {_layout.Lib}");
            return 0;
        }
        _out.WriteLine(removed == 0 ? $"Removed the menu entry that started the checkout ({oldEntry})"
            : $"Uninstalled durak from {_layout.Lib}, with its command, menu entry, icons and metainfo");
        return 0;
    }

    private string PrefixArgument => _layout.Prefix == null ? "" : $" --prefix {_layout.Prefix}";

    /// <summary>The game's folder, made anew beside the old one and then put in its place.</summary>
    private void CopyGame(string from)
    {
        if (Same(from, _layout.Lib)) return;
        var parent = Path.GetDirectoryName(_layout.Lib)!;
        Directory.CreateDirectory(parent);
        var fresh = _layout.Lib + ".new";
        if (Directory.Exists(fresh)) Directory.Delete(fresh, recursive: true);
        CopyTree(from, fresh);
        if (Directory.Exists(_layout.Lib)) Directory.Delete(_layout.Lib, recursive: true);
        Directory.Move(fresh, _layout.Lib);
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            if (Path.GetFileName(file) == ManifestName) continue;
            var target = Path.Combine(to, Path.GetFileName(file));
            File.Copy(file, target);
        }
        foreach (var dir in Directory.EnumerateDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    private static void Write(Manifest made, string path, string text)
    {
        made.Folder(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, new UTF8Encoding(false));
        made.File(path);
    }

    private static void Copy(Manifest made, string from, string to)
    {
        made.Folder(Path.GetDirectoryName(to)!);
        File.Copy(from, to, overwrite: true);
        made.File(to);
    }

    /// <summary>Earlier versions put a menu entry that started the checkout; the installed game takes its place.</summary>
    private string? RemoveCheckoutEntry()
    {
        var entry = Path.Combine(_layout.Share, "applications", "durak.desktop");
        if (!File.Exists(entry) || !File.ReadAllText(entry).Contains("StartupWMClass=Durak", StringComparison.Ordinal)) return null;
        File.Delete(entry);
        var icon = Path.Combine(_layout.Share, "icons", "hicolor", "256x256", "apps", "durak.png");
        if (File.Exists(icon)) File.Delete(icon);
        return entry;
    }

    /// <summary>Whether the durak command is the link an install made, into this layout's game.</summary>
    private bool IsOurs(string command)
    {
        var info = new FileInfo(command);
        return info.LinkTarget is { } target && Same(Path.GetDirectoryName(Path.GetFullPath(target, _layout.Bin))!, _layout.Lib);
    }

    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    private static bool IsGameFolder(string dir) =>
        File.Exists(Path.Combine(dir, "durak")) && Directory.Exists(Path.Combine(dir, "assets", "Localization"));

    private static bool Same(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd('/'), Path.GetFullPath(b).TrimEnd('/'), StringComparison.Ordinal);

    private static bool OnPath(string dir) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(p => p.Length > 0 && Same(p, dir));

    private static string Homepage(string assets)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "links.json")));
            if (doc.RootElement.TryGetProperty("publisherSite", out var site) && site.GetString() is { Length: > 0 } url) return url;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The metainfo then names the placeholder site.
        }
        return "https://example.org/durak";
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"durak: {message}");
        return 1;
    }

    /// <summary>The files an install wrote and the folders it had to make, one a line ("file PATH", "folder PATH").</summary>
    private sealed class Manifest
    {
        private readonly StringBuilder _text = new();

        /// <param name="earlier">An earlier install's list: the folders it made are kept.</param>
        public Manifest(IEnumerable<string> earlier)
        {
            foreach (var folder in Read(earlier).Folders) _text.Append("folder ").Append(folder).Append('\n');
        }

        public string Text => _text.ToString();

        public void File(string path) => _text.Append("file ").Append(path).Append('\n');

        /// <summary>Makes the folder and its missing parents, noting each one made.</summary>
        public void Folder(string path)
        {
            var missing = new List<string>();
            for (var dir = Path.GetFullPath(path); !Directory.Exists(dir); dir = Path.GetDirectoryName(dir)!) missing.Add(dir);
            Directory.CreateDirectory(path);
            foreach (var dir in missing) _text.Append("folder ").Append(dir).Append('\n');
        }

        public static (List<string> Files, List<string> Folders) Read(IEnumerable<string> lines)
        {
            var files = new List<string>();
            var folders = new List<string>();
            foreach (var line in lines)
            {
                if (line.StartsWith("file /", StringComparison.Ordinal)) files.Add(line["file ".Length..]);
                else if (line.StartsWith("folder /", StringComparison.Ordinal)) folders.Add(line["folder ".Length..]);
            }
            return (files, folders);
        }
    }
}

/// <summary>Where an install puts things: by default the user's own folders, else everything under a prefix.</summary>
internal sealed record InstallLayout(string? Prefix, string Lib, string Bin, string Share)
{
    public string Command => Path.Combine(Bin, "durak");
    public string Entry => Path.Combine(Share, "applications", DesktopFiles.Id + ".desktop");
    public string Metainfo => Path.Combine(Share, "metainfo", DesktopFiles.Id + ".metainfo.xml");
    public string Icon(int size) => Path.Combine(Share, "icons", "hicolor", $"{size}x{size}", "apps", DesktopFiles.Id + ".png");
    public string ScalableIcon => Path.Combine(Share, "icons", "hicolor", "scalable", "apps", DesktopFiles.Id + ".svg");

    public IEnumerable<string> KnownFiles =>
        [Command, Entry, Metainfo, ScalableIcon, .. DesktopFiles.IconSizes.Select(Icon)];

    /// <summary>
    /// PREFIX/lib/durak, PREFIX/bin and PREFIX/share; without a prefix ~/.local/lib/durak, ~/.local/bin and
    /// $XDG_DATA_HOME (else ~/.local/share). None, with the reason, without a home folder to put them in.
    /// </summary>
    public static InstallLayout? For(string? prefix, Func<string, string?> environment, out string? problem)
    {
        problem = null;
        if (prefix != null)
        {
            var root = Path.GetFullPath(prefix);
            return new InstallLayout(root, Path.Combine(root, "lib", "durak"), Path.Combine(root, "bin"), Path.Combine(root, "share"));
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home) || !Directory.Exists(home))
        {
            problem = string.IsNullOrEmpty(home)
                ? "HOME is not set, so there is no place to install the game; set it, or give --prefix DIR"
                : $"the home folder {home} (HOME) does not exist; set HOME, or give --prefix DIR";
            return null;
        }
        var local = Path.Combine(home, ".local");
        var data = environment("XDG_DATA_HOME") is { Length: > 0 } set && Path.IsPathRooted(set) ? set : Path.Combine(local, "share");
        return new InstallLayout(null, Path.Combine(local, "lib", "durak"), Path.Combine(local, "bin"), data);
    }
}
