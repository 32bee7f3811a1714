using System.Text;
using Rondo.Engine;

namespace Rondo.Persistence;

/// <summary>Reads one whole file as text.</summary>
public sealed class GameDataReader
{
    private readonly string filePath;

    public GameDataReader(string filePath) => this.filePath = filePath ?? throw new ArgumentNullException(nameof(filePath));

    public string FilePath => filePath;

    public string ReadAll()
    {
        if (!File.Exists(filePath))
        {
            throw new FileNotFoundException("File doesn't exist: " + filePath, filePath);
        }

        return File.ReadAllText(filePath, Encoding.UTF8);
    }
}

/// <summary>Replaces one whole file; the old file stays intact until the new one is completely on disk.</summary>
public sealed class GameDataWriter
{
    private readonly string filePath;

    public GameDataWriter(string filePath) => this.filePath = filePath ?? throw new ArgumentNullException(nameof(filePath));

    public string FilePath => filePath;

    public void WriteAll(string data) => AtomicFile.WriteAllText(filePath, data ?? string.Empty);
}
