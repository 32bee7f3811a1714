/*
 * Covers the path a saved object takes: StorageUtils serializes it to JSON, encrypts it with the
 * install's key if asked, and writes it in the background; loading undoes this and moves an
 * unreadable file aside. The key is kept in the preferences, so a later engine on the same
 * directory can read the earlier files. Tests that touch files or the key create a
 * PersistenceEngine first. Version comparison, deep copy, preferences written from a worker
 * thread, user deletion and vector converters are tested here too.
 */
using System.Text;
using Rondo.Engine;
using Rondo.Persistence;

namespace Rondo.Tests.Persistence;

public sealed class StorageTests
{
    /// <summary>
    /// The hand-written JSON texts below rely on the names n and t, so changing a property
    /// attribute breaks the load tests.
    /// </summary>
    private sealed class Sample
    {
        [Newtonsoft.Json.JsonProperty("n")]
        public int Number;

        [Newtonsoft.Json.JsonProperty("t")]
        public string? Text = null;
    }

    [Fact]
    public void First_start_makes_the_key_and_saves_it_before_any_file_the_second_start_reuses_it()
    {
        var dir = PersistenceEngine.NewDirectory();
        try
        {
            string key;
            using (var engine = new PersistenceEngine(dir))
            {
                key = SerializationFactory.EncryptionKey.Value!;
                Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", key);
                // Already on disk, not only in memory: a fresh read of the preferences file finds it.
                Assert.Equal(key, new Preferences(dir).GetString(SerializationFactory.EncryptionKeyPreference));
                StorageUtils.Save(engine.PathOf("sample"), new Sample { Number = 7 }, ".bin", true);
            }

            using (new PersistenceEngine(dir))
            {
                Assert.Equal(key, SerializationFactory.EncryptionKey.Value);
                // The path goes in without its extension, which is a separate argument. Loading
                // works because the second engine took the stored key and didn't make a new one.
                Assert.True(StorageUtils.TryLoadData<Sample>(Path.Combine(dir, "sample"), out var data, ".bin", true));
                Assert.Equal(7, data!.Number);
            }
        }
        finally
        {
            PersistenceEngine.DeleteDirectory(dir);
        }
    }

    public enum FileCase
    {
        NoFile,
        Empty,
        PlainJson,
        OtherKey,
        Truncated,
        BrokenJson,
        RandomBase64,
        JsonNull,
    }

    /// <summary>
    /// The result says whether a file was there, not whether it could be read: an empty or broken
    /// file still gives true, with a null model. The last column tells whether the file was renamed
    /// to progress.bin.bad-*. The empty file is the odd one out, as it gives no model yet is not
    /// set aside.
    /// </summary>
    [Theory]
    [InlineData(FileCase.NoFile, false, false, false)]
    [InlineData(FileCase.Empty, true, false, false)]
    [InlineData(FileCase.PlainJson, true, true, false)]
    [InlineData(FileCase.OtherKey, true, false, true)]
    [InlineData(FileCase.Truncated, true, false, true)]
    [InlineData(FileCase.BrokenJson, true, false, true)]
    [InlineData(FileCase.RandomBase64, true, false, true)]
    [InlineData(FileCase.JsonNull, true, false, true)]
    public void Load_table(FileCase fileCase, bool expectedResult, bool expectModel, bool expectSetAside)
    {
        using var engine = new PersistenceEngine();
        var path = engine.PathOf("progress");
        var file = path + ".bin";
        var good = SerializationFactory.Encoder.Encrypt("{\"n\":5,\"t\":\"x\"}");
        switch (fileCase)
        {
            case FileCase.Empty:
                File.WriteAllText(file, "");
                break;
            case FileCase.PlainJson:
                // Encryption is asked for on load, yet plain JSON is accepted because Decrypt
                // hands back text without markers. The unknown property must be skipped.
                File.WriteAllText(file, "{\"n\":5,\"t\":\"x\",\"unknown\":[1,2]}");
                break;
            case FileCase.OtherKey:
                File.WriteAllText(file, new Encryptor("11111111-2222-3333-4444-555555555555").Encrypt("{\"n\":5}"));
                break;
            case FileCase.Truncated:
                File.WriteAllText(file, good.Substring(0, good.Length / 2));
                break;
            case FileCase.BrokenJson:
                // This text decrypts properly and fails later, in the JSON parser.
                File.WriteAllText(file, SerializationFactory.Encoder.Encrypt("{\"n\":5,"));
                break;
            case FileCase.RandomBase64:
                // Valid Base64 without the markers: Decrypt returns it unchanged, and it then
                // fails as JSON.
                File.WriteAllText(file, Convert.ToBase64String(Encoding.UTF8.GetBytes("garbage that is no save")));
                break;
            case FileCase.JsonNull:
                // Here both decryption and parsing succeed, but the model is null. That counts as
                // a failed load, so the file is set aside like a broken one.
                File.WriteAllText(file, SerializationFactory.Encoder.Encrypt("null"));
                break;
        }

        using var log = Log.Capture();
        bool result = StorageUtils.TryLoadData<Sample>(path, out var data, ".bin", true);

        Assert.Equal(expectedResult, result);
        Assert.Equal(expectModel, data != null);
        Assert.True(log.Contains("LoadProgress Start. Path: " + path));
        if (expectModel)
        {
            Assert.Equal(5, data!.Number);
            Assert.Equal("x", data.Text);
        }

        var aside = Directory.GetFiles(engine.DataDirectory, "progress.bin.bad-*");
        Assert.Equal(expectSetAside ? 1 : 0, aside.Length);
        Assert.Equal(expectSetAside, log.Contains("Load FAILED: ", LogLevel.Error));
        if (expectSetAside)
        {
            Assert.False(File.Exists(file)); // nothing can overwrite the unreadable file any more
        }
    }

    [Fact]
    public void Saves_of_two_files_asked_for_in_interleaved_order_each_end_with_their_last_text()
    {
        using var engine = new PersistenceEngine();
        var a = engine.PathOf("a");
        var b = engine.PathOf("b");
        var model = new Sample();
        for (int i = 1; i <= 200; i++)
        {
            // The same object changes between requests: each write must hold the picture of its own request.
            model.Number = i;
            StorageUtils.Save(a, model, ".bin", true);
            // The flag alternates, so encrypted and plain writes to one file follow each other.
            // The last round, i = 200, passes true and leaves -200 as the final number.
            StorageUtils.Save(b, new Sample { Number = -i }, ".bin", i % 2 == 0);
        }

        model.Number = 9999; // a change after the last request is not in any file
        Assert.True(StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(30)));
        Assert.True(StorageUtils.TryLoadData<Sample>(a, out var lastA, ".bin", true));
        Assert.True(StorageUtils.TryLoadData<Sample>(b, out var lastB, ".bin", true));
        Assert.Equal(200, lastA!.Number);
        Assert.Equal(-200, lastB!.Number);
        // Writes go through temporary files, and none may be left once the pending saves are done.
        Assert.Empty(Directory.GetFiles(engine.DataDirectory, "*.tmp-*"));
    }

    [Fact]
    public void Saving_nothing_logs_and_writes_nothing()
    {
        using var engine = new PersistenceEngine();
        using var log = Log.Capture();
        StorageUtils.Save(engine.PathOf("none"), null, ".bin", true);
        StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5));
        Assert.True(log.Contains("Attempt to save NULL data, ", LogLevel.Error));
        Assert.False(File.Exists(engine.PathOf("none.bin")));
    }

    [Fact]
    public void A_write_cut_short_leaves_the_last_good_file_loadable()
    {
        using var engine = new PersistenceEngine();
        var path = engine.PathOf("progress");
        StorageUtils.Save(path, new Sample { Number = 41 }, ".bin", true);
        StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(5));
        // A kill in the middle of the next write leaves a partial temporary file beside the intact one.
        var torn = path + ".bin.tmp-" + Guid.NewGuid().ToString("N");
        File.WriteAllText(torn, File.ReadAllText(path + ".bin").Substring(0, 10));

        Assert.True(StorageUtils.TryLoadData<Sample>(path, out var data, ".bin", true));
        Assert.Equal(41, data!.Number);
        // Loading clears the leftover temporary file as well. The test builds that name by hand,
        // so a change to the .tmp- pattern must be made here too.
        Assert.False(File.Exists(torn));
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10 is above 1.9. Missing, empty and non-numeric parts count
    /// as 0: 1.4 equals 1.4.0, and 1..2 equals 1.0.2. The twenty-digit part is too large for a
    /// 64-bit integer and must still rank above 1 without throwing.
    /// </summary>
    [Theory]
    [InlineData("1.4", "1.4.0", 0)]
    [InlineData("1.3.12", "1.4.0", -1)]
    [InlineData("1.3.9", "1.4.0", -1)]
    [InlineData("1.10", "1.9", 1)]
    [InlineData("2", "1.99.99", 1)]
    [InlineData("", "0", 0)]
    [InlineData("1..2", "1.0.2", 0)]
    [InlineData("1.4.0-beta", "1.4.0", 0)]
    [InlineData("x.y", "0", 0)]
    [InlineData("99999999999999999999", "1", 1)]
    public void CompareVersion_table(string a, string b, int expected)
    {
        Assert.Equal(expected, StorageUtils.CompareVersion(a, b));
        Assert.Equal(-expected, StorageUtils.CompareVersion(b, a));
    }

    /// <summary>
    /// Apart from the name, the fields are hard cases for a copier: a list, a back reference that
    /// makes a cycle, arrays inside a dictionary, and a value whose real type shows only at run
    /// time.
    /// </summary>
    private class Node
    {
        public string? Name;
        public List<Node> Children = new();
        public Node? Parent;
        public Dictionary<string, int[]> Map = new();
        public object? Boxed;
    }

    private sealed class DerivedNode : Node
    {
        public DateTime When;
    }

    [Fact]
    public void Deep_copy_copies_every_object_keeps_types_and_cycles()
    {
        var root = new Node { Name = "root" };
        var child = new DerivedNode { Name = "child", Parent = root, When = new DateTime(2024, 1, 2, 3, 4, 5, DateTimeKind.Utc) };
        root.Children.Add(child);
        root.Map["a"] = new[] { 1, 2 };
        root.Boxed = new List<int> { 3 };

        var copy = StorageUtils.CloneObjectSerializable(root)!;

        Assert.NotSame(root, copy);
        // The list is declared with Node, so a copier that built the declared type would lose
        // DerivedNode and its When value.
        var copiedChild = Assert.IsType<DerivedNode>(copy.Children[0]);
        Assert.NotSame(child, copiedChild);
        // The parent link must lead to the new root; leading to the old one would tie the copy to
        // its source.
        Assert.Same(copy, copiedChild.Parent);
        Assert.Equal(child.When, copiedChild.When);
        // Changing the copy at three places exposes sharing: had an inner array or list been
        // carried over by reference, root would change too.
        copy.Map["a"][0] = 100;
        copy.Children.Clear();
        ((List<int>)copy.Boxed!).Add(4);
        Assert.Equal(1, root.Map["a"][0]);
        Assert.Single(root.Children);
        Assert.Single((List<int>)root.Boxed);
        Assert.Null(StorageUtils.CloneObjectSerializable<Node>(null));
    }

    [Fact]
    public void A_preference_written_from_a_worker_is_seen_at_once_and_stored_on_the_main_thread()
    {
        using var engine = new PersistenceEngine();
        var wrapper = new StringPlayerPrefWrapper("Name");
        Assert.Null(wrapper.Value);
        // The wrapper answers with the new value at once, while the write to Prefs waits for a
        // main-thread step. Hence HasKey is false until Step runs.
        var worker = new Thread(() => wrapper.Value = "from worker");
        worker.Start();
        worker.Join();

        Assert.Equal("from worker", wrapper.Value);
        Assert.False(engine.Host.Prefs.HasKey("Name"));
        engine.Step();
        Assert.Equal("from worker", engine.Host.Prefs.GetString("Name"));

        wrapper.Clear();
        Assert.Null(wrapper.Value);
        Assert.False(engine.Host.Prefs.HasKey("Name"));
    }

    [Fact]
    public void DeleteUser_removes_only_the_game_files()
    {
        using var engine = new PersistenceEngine();
        foreach (var name in new[] { "progress.bin", "installation_data.bin", "generalStatistic.bin", "keep.txt" })
        {
            File.WriteAllText(engine.PathOf(name), "x");
        }

        Directory.CreateDirectory(engine.PathOf("analytics"));
        StorageUtils.DeleteUser();

        // The preferences file may sit in this directory as well, so its name is filtered out
        // before the comparison.
        Assert.Equal(new[] { "keep.txt" }, Directory.GetFiles(engine.DataDirectory, "*.*").Select(Path.GetFileName).Where(n => n != "prefs.json").ToArray());
        Assert.True(Directory.Exists(engine.PathOf("analytics")));
    }

    [Fact]
    public void Integer_vectors_round_trip_and_null_reads_as_zero()
    {
        using var engine = new PersistenceEngine();
        var text = SerializationFactory.SerializeWithSettings(new VectorHolder { A = new Vector2Int(1, -2), B = new Vector3Int(3, 4, 5), C = null }, StorageUtils.GetWriteConverters());
        Assert.Equal("{\"A\":{\"x\":1,\"y\":-2},\"B\":{\"x\":3,\"y\":4,\"z\":5},\"C\":null}", text);
        // Reading doesn't depend on the order of the keys and skips the unknown w. Null for the
        // non-nullable A becomes (0, 0).
        var back = SerializationFactory.DeserializeWithSettings<VectorHolder>("{\"A\":null,\"B\":{\"z\":9,\"x\":1,\"w\":0,\"y\":2}}", StorageUtils.GetReadConverters())!;
        Assert.Equal(new Vector2Int(0, 0), back.A);
        Assert.Equal(new Vector3Int(1, 2, 9), back.B);
        Assert.Equal(new Vector2Int(8, 8), StorageUtils.DeserializeBase64<VectorHolder>(StorageUtils.SerializeBase64(new VectorHolder { A = new Vector2Int(8, 8) }))!.A);
    }

    private sealed class VectorHolder
    {
        public Vector2Int A;
        public Vector3Int B;
        /// <summary>
        /// Nullable, so that the writer can be given a null vector; A and B can't hold one.
        /// </summary>
        public Vector2Int? C;
    }
}
