using System.Security.Cryptography;
using Durak.Online;

namespace Durak.Server.Tables;

/// <summary>Join codes, seat tokens and deal seeds, all from the cryptographic generator.</summary>
public static class Secrets
{
    public static string NewCode() => JoinCode.FromBytes(RandomNumberGenerator.GetBytes(10));

    /// <summary>256 random bits, URL-safe base64.</summary>
    public static string NewToken() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[] Hash(string token) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(token));

    /// <summary>Does <paramref name="token"/> open the seat whose token hash is <paramref name="hash"/>? Constant time over the hashes.</summary>
    public static bool Opens(string? token, byte[]? hash) =>
        token != null && hash != null && token.Length <= 128 && CryptographicOperations.FixedTimeEquals(Hash(token), hash);

    public static int NewSeed() => RandomNumberGenerator.GetInt32(int.MaxValue);

    /// <summary>A table's name in logs and record files: not its code, which would let a reader of the log join.</summary>
    public static string Tag(string code) => Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes("table:" + code)))[..12];
}
