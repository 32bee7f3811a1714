namespace Rondo.Persistence;

/// <summary>Keeps the running level's save record, written after every completed wave and handed to the resume step.</summary>
public sealed class LevelModelManager
{
}
