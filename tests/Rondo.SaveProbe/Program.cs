using System.Globalization;
using Rondo;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;

// Usage: Rondo.SaveProbe (run|check) DATA_DIR
//   run:   boots the game headless, prints "UserID <id>", then changes and saves the progress every frame until killed.
//   check: boots the game headless, prints "UserID <id>" and quits.
if (args.Length != 2 || (args[0] != "run" && args[0] != "check"))
{
    Console.Error.WriteLine("usage: Rondo.SaveProbe (run|check) DATA_DIR");
    return 2;
}

Log.ConsoleEnabled = false;
NetworkTimeHelper.Offline = true;
using var host = new EngineHost(new EngineOptions
{
    DataDirectory = args[1],
    Clock = new FakeClock(),
    UrlOpener = new RecordingUrlOpener(),
    Seed = 1,
});
var first = RondoGame.Configure(host, new LaunchOptions());
host.Boot(first ?? ServiceLocator.StartSceneName);
var progressService = ServiceLocator.Get<ProgressService>();
if (progressService == null)
{
    Console.Error.WriteLine("The progress service did not start.");
    return 1;
}

var progress = progressService.ProgressData;
Console.WriteLine("UserID " + progress.UserID);
if (args[0] == "check")
{
    return 0;
}

// A large document, so that a write takes long enough for the kill to land inside one.
for (int i = 0; i < 5000; i++)
{
    progress.KeyValueData["probe_" + i.ToString(CultureInfo.InvariantCulture)] = new string('x', 40);
}

for (long frame = 0; ; frame++)
{
    progress.UserTotalPlayTime = frame;
    progressService.ForceSaveProgress();
    host.RunFrames(1);
    if (frame == 10)
    {
        StorageUtils.WaitForPendingSaves(TimeSpan.FromSeconds(10));
        Console.WriteLine("saving");
    }

    if (StorageUtils.PendingSaves > 4)
    {
        Thread.Sleep(1);
    }
}
