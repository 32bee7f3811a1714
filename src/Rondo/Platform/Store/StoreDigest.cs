using System.Security.Cryptography;
using System.Text;

namespace Rondo.Platform;

/// <summary>One-way marks of transaction ids and receipts, so that neither is ever kept or shown in the clear.</summary>
public static class StoreDigest
{
    /// <summary>The SHA-256 of the text, as lower-case hexadecimal.</summary>
    public static string Of(string text) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text ?? string.Empty))).ToLowerInvariant();
}
