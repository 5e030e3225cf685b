using System.Text.RegularExpressions;
using Durak.Engine;

namespace Durak.Game;

/// <summary>
/// Opens the menu's outside links. A value with a scheme goes to the platform as it is, where everything but
/// http, https and file is refused; any other value names a page under assets/ and opens as a file address.
/// </summary>
public static partial class OutsideLinks
{
    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9+.\-]*:")]
    private static partial Regex SchemePrefix();

    /// <summary>
    /// Opens a link value; <paramref name="what"/> names it in the log. A page that holds a part with the id
    /// <paramref name="section"/> opens at that part. Returns whether it was handed on.
    /// </summary>
    public static bool Open(string? value, string what, string? section = null)
    {
        if (string.IsNullOrWhiteSpace(value))
        {
            Log.Info($"No address for {what}; nothing to open");
            Toast.Show(LocalizationService.T("TOAST_LINK_FAILED"));
            return false;
        }
        var address = Resolve(value.Trim(), what, section);
        if (address != null && App.OpenUrl(address)) return true;
        // The log says why; the player is told that nothing will open.
        Toast.Show(LocalizationService.T("TOAST_LINK_FAILED"));
        return false;
    }

    /// <summary>The address to open for a link value, or none (with an error line) for a page that is not there.</summary>
    public static string? Resolve(string value, string what, string? section = null)
    {
        if (SchemePrefix().IsMatch(value)) return value;
        var file = value.Any(char.IsControl) ? null : Assets.FullPath(value);
        if (file == null)
        {
            Log.Error($"Refused to open {Log.Quote(value)} for {what}: pages must lie inside the assets folder");
            return null;
        }
        if (!File.Exists(file))
        {
            Log.Error($"Missing page {Log.Quote(value)} for {what} under {EngineRuntime.Current.Assets.Root}");
            return null;
        }
        var address = new Uri(file).AbsoluteUri;
        return section != null && HasSection(file, section) ? address + "#" + Uri.EscapeDataString(section) : address;
    }

    private static bool HasSection(string page, string id)
    {
        try
        {
            return File.ReadAllText(page).Contains($"id=\"{id}\"", StringComparison.Ordinal);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
