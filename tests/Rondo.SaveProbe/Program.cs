using System.Globalization;
using Rondo;
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;

// Usage: Rondo.SaveProbe (run|check|buy-reported|buy-granted|store-check) DATA_DIR
//   run:          boots the game headless, prints "UserID <id>", then changes and saves the progress every frame until killed.
//   check:        boots the game headless, prints "UserID <id>" and quits.
//   buy-reported: buys a gem pack; once the store has reported the purchase (before the game took it) prints "reported" and waits to be killed.
//   buy-granted:  buys a gem pack; once it is granted and saved but not yet confirmed prints "granted" and waits to be killed.
//   store-check:  boots, lets the store deliver what it still holds, prints "Gems <n>" and "Unconfirmed <n>" and quits.
//   win:N:        wins level 1 and waits to be killed once the N-th file write since the win is on disk (see WinProbe).
//   win-check:    boots and prints the soft currency, whether level 1 is completed and whether a snapshot is saved.
string[] modes = { "run", "check", "buy-reported", "buy-granted", "store-check", "win-check" };
int winWrites = 0;
bool win = args.Length == 2 && args[0].StartsWith("win:", StringComparison.Ordinal)
    && int.TryParse(args[0].AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out winWrites);
if (args.Length != 2 || (!modes.Contains(args[0]) && !win))
{
    Console.Error.WriteLine("usage: Rondo.SaveProbe (" + string.Join("|", modes) + "|win:N) DATA_DIR");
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
if (args[0].StartsWith("buy", StringComparison.Ordinal) || args[0] == "store-check")
{
    return StoreProbe.Run(host, args[0]);
}

if (win || args[0] == "win-check")
{
    return WinProbe.Run(host, win ? "win" : args[0], winWrites);
}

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
