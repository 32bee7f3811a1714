using System.Text;

namespace Rondo.Persistence;

/// <summary>
/// Scrambles the JSON of the game's files with this install's key: the text is XOR-ed unit by unit with the key,
/// wrapped between two scrambled markers, encoded as UTF-8 and then as Base64. Unscrambling never throws: text
/// that does not carry this install's markers is handed back unchanged, so a file of plain JSON still loads.
/// </summary>
public sealed class Encryptor
{
    /// <summary>The two marker texts (three ASCII characters each). Files only unscramble with the same pair.</summary>
    public const string Prefix = "rN{";

    public const string Postfix = "}Nr";

    private readonly string _encryptionKey;
    private readonly string _encryptionPrefix;
    private readonly string _encryptionPostfix;

    public Encryptor(string encryptionKey)
    {
        if (string.IsNullOrEmpty(encryptionKey))
        {
            throw new ArgumentNullException(nameof(encryptionKey));
        }

        _encryptionKey = encryptionKey;
        _encryptionPrefix = XOREncrypt(Prefix, encryptionKey);
        _encryptionPostfix = XOREncrypt(Postfix, encryptionKey);
    }

    /// <summary>Every code unit XOR-ed with the key's unit at the same position modulo the key's length; the same call unscrambles.</summary>
    public static string XOREncrypt(string text, string key)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (string.IsNullOrEmpty(key))
        {
            throw new ArgumentNullException(nameof(key));
        }

        return string.Create(text.Length, (text, key), static (span, state) =>
        {
            var (t, k) = state;
            for (int i = 0; i < t.Length; i++)
            {
                span[i] = (char)(t[i] ^ k[i % k.Length]);
            }
        });
    }

    /// <summary>The file text for a JSON text; blank text comes back unchanged, and so does text that cannot be scrambled.</summary>
    public string Encrypt(string source)
    {
        if (string.IsNullOrWhiteSpace(source))
        {
            return source;
        }

        try
        {
            var joined = _encryptionPrefix + XOREncrypt(source, _encryptionKey) + _encryptionPostfix;
            return Convert.ToBase64String(Encoding.UTF8.GetBytes(joined));
        }
        catch (Exception e) when (e is ArgumentException or EncoderFallbackException or OutOfMemoryException)
        {
            return source;
        }
    }

    /// <summary>The JSON text for a file text; anything that is not Base64 carrying this install's markers comes back unchanged.</summary>
    public string Decrypt(string source)
    {
        if (string.IsNullOrWhiteSpace(source))
        {
            return source;
        }

        try
        {
            var text = Encoding.UTF8.GetString(Convert.FromBase64String(source));
            if (!text.StartsWith(_encryptionPrefix, StringComparison.Ordinal))
            {
                throw new FormatException("Unexpected prefix");
            }

            if (text.Length < _encryptionPrefix.Length + _encryptionPostfix.Length
                || !text.EndsWith(_encryptionPostfix, StringComparison.Ordinal))
            {
                throw new FormatException("Unexpected postfix");
            }

            var body = text.Substring(_encryptionPrefix.Length, text.Length - _encryptionPrefix.Length - _encryptionPostfix.Length);
            return XOREncrypt(body, _encryptionKey);
        }
        catch (FormatException)
        {
            return source;
        }
    }
}
