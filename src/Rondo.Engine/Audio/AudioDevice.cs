namespace Rondo.Engine;

/// <summary>The sound output. A null device stands in for headless runs and machines without sound.</summary>
public interface IAudioDevice
{
    bool IsReady { get; }

    string Name { get; }
}

public sealed class NullAudioDevice : IAudioDevice
{
    public bool IsReady => false;

    public string Name => "null";
}
