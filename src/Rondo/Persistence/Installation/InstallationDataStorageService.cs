using Rondo.Core;
using Rondo.Engine;

namespace Rondo.Persistence;

/// <summary>
/// Owns "installation_data.bin", the record of what was bought on this installation. The shop and offer
/// services change <see cref="Model"/> in place and call <see cref="Save"/> after each change.
/// </summary>
[ServiceInfo(Priority = 1000)]
public sealed class InstallationDataStorageService : Service
{
    public const string FileName = "installation_data";
    public const string Extension = ".bin";

    private ProgressService? _progressService;
    private GameStatisticService? _gameStatisticService;

    public InstallationDataModel Model { get; private set; } = new();

    public static string Path => System.IO.Path.Combine(Application.PersistentDataPath, FileName);

    internal ProgressService? ProgressService => _progressService;

    internal GameStatisticService? GameStatisticService => _gameStatisticService;

    protected internal override void PreInit(EventVariable<int> lockInteger)
    {
        base.PreInit(lockInteger);
        _progressService = ServiceLocator.Get<ProgressService>();
        _gameStatisticService = ServiceLocator.Get<GameStatisticService>();
        Model = StorageUtils.TryLoadData<InstallationDataModel>(Path, out var loaded, Extension, true) && loaded != null
            ? loaded
            : new InstallationDataModel();
    }

    protected internal override void Init()
    {
        base.Init();
        Save();
    }

    /// <summary>Queues a background write of the record, scrambled like the progress file.</summary>
    public void Save() => StorageUtils.Save(Path, Model, Extension, true);
}
