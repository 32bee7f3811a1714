/*
 * Checks how Encryptor turns text into a file and back. Encrypting scrambles a prefix, the text
 * and a postfix with the key and stores the UTF-8 bytes as Base64; decrypting looks for those
 * markers and hands the input back as it stands when they don't appear. One fixed key serves the
 * class, and a second key is used where a foreign file is wanted.
 */
using System.Text;
using Rondo.Persistence;

namespace Rondo.Tests.Persistence;

public sealed class ScrambleTests
{
    private const string Key = "0f8fad5b-d9cb-469f-a165-70867728950e";

    public static TheoryData<string> Texts => new()
    {
        "{}",
        "{\"UserID\":\"abc\",\"Cur\":{\"Hard\":0,\"Soft\":0}}",
        "Привет, мир ☃ 𝄞 — ünïcödé",
        Key,                              // every unit equals the key's unit: every scrambled unit is 0
        Key.Substring(3) + Key + "\u0000", // key characters at shifted and matching positions
        new string('x', 1000),
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Round_trip_gives_the_identical_text(string text)
    {
        var encryptor = new Encryptor(Key);
        var file = encryptor.Encrypt(text);
        Assert.NotEqual(text, file);
        Assert.DoesNotContain('\n', file);
        Convert.FromBase64String(file); // the file is one line of standard Base64
        Assert.Equal(text, encryptor.Decrypt(file));
    }

    [Fact]
    public void Markers_and_text_are_each_scrambled_from_the_first_key_character()
    {
        // The key restarts at its first character for the prefix, the text and the postfix. One
        // XOR pass over the joined string would give another payload, and files already written
        // would stop loading.
        var file = new Encryptor(Key).Encrypt("{}");
        var payload = Encoding.UTF8.GetString(Convert.FromBase64String(file));
        var expected = Encryptor.XOREncrypt(Encryptor.Prefix, Key) + Encryptor.XOREncrypt("{}", Key) + Encryptor.XOREncrypt(Encryptor.Postfix, Key);
        Assert.Equal(expected, payload);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Blank_text_is_left_as_it_is(string text)
    {
        var encryptor = new Encryptor(Key);
        Assert.Equal(text, encryptor.Encrypt(text));
        Assert.Equal(text, encryptor.Decrypt(text));
    }

    [Theory]
    [InlineData("{\"a\":1}")]                 // plain JSON, not Base64
    [InlineData("aGVsbG8gd29ybGQ=")]          // Base64 without the markers
    public void Text_without_this_install_markers_is_handed_back_unchanged(string text)
    {
        Assert.Equal(text, new Encryptor(Key).Decrypt(text));
    }

    [Fact]
    public void A_file_of_another_key_is_not_unscrambled()
    {
        var file = new Encryptor("11111111-2222-3333-4444-555555555555").Encrypt("{\"a\":1}");
        // Under the wrong key the markers don't come out right, so the caller gets the Base64 back
        // and not garbled text.
        Assert.Equal(file, new Encryptor(Key).Decrypt(file));
    }

    [Fact]
    public void A_missing_key_is_refused()
    {
        var e = Assert.Throws<ArgumentNullException>(() => new Encryptor(""));
        Assert.Equal("encryptionKey", e.ParamName);
    }
}
