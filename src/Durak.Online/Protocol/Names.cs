using System.Text;

namespace Durak.Online;

/// <summary>A player's name as a table shows it: 1 to 24 letters, digits, spaces and a few marks.</summary>
public static class PlayerName
{
    public const int MaxLength = 24;

    /// <summary>The name trimmed, or null with the reason it cannot be one.</summary>
    public static string? Check(string? text, out string? problem)
    {
        problem = null;
        var name = (text ?? "").Trim();
        if (name.Length == 0) problem = "a name needs at least one letter";
        else if (name.Length > MaxLength) problem = $"a name has at most {MaxLength} characters";
        else if (name.Any(c => !Allowed(c))) problem = "a name has only letters, digits, spaces and . - _ '";
        else if (name.Contains("  ", StringComparison.Ordinal)) problem = "a name has no two spaces in a row";
        return problem == null ? name : null;
    }

    // Letters of any script; no marks, symbols, controls or invisible characters.
    private static bool Allowed(char c) => char.IsLetterOrDigit(c) || c is ' ' or '.' or '-' or '_' or '\'';
}

/// <summary>
/// A table's join code: 80 random bits as 16 letters and digits of Crockford's alphabet (no I, L, O, U),
/// shown in groups of four. Reading one forgives case, spaces, dashes and the look-alikes O, I and L.
/// </summary>
public static class JoinCode
{
    public const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";
    public const int Length = 16;

    /// <summary>The code for 10 random bytes.</summary>
    public static string FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != 10) throw new ArgumentException("a join code is made of 10 bytes", nameof(bytes));
        var text = new StringBuilder(Length);
        ulong buffer = 0;
        var bits = 0;
        foreach (var b in bytes)
        {
            buffer = buffer << 8 | b;
            bits += 8;
            while (bits >= 5)
            {
                bits -= 5;
                text.Append(Alphabet[(int)(buffer >> bits) & 31]);
            }
        }
        return text.ToString();
    }

    /// <summary>The code in its plain form, or null when the text is not one.</summary>
    public static string? Normalize(string? text)
    {
        if (text == null || text.Length > 64) return null;
        var code = new StringBuilder(Length);
        foreach (var raw in text)
        {
            if (raw is ' ' or '-') continue;
            var c = char.ToUpperInvariant(raw) switch { 'O' => '0', 'I' or 'L' => '1', var u => u };
            if (Alphabet.IndexOf(c) < 0 || code.Length == Length) return null;
            code.Append(c);
        }
        return code.Length == Length ? code.ToString() : null;
    }

    /// <summary>ABCD-EFGH-JKMN-PQRS.</summary>
    public static string Display(string code) =>
        code.Length == Length ? $"{code[..4]}-{code[4..8]}-{code[8..12]}-{code[12..]}" : code;
}
