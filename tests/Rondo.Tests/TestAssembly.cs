// Serial: the game's own tables are process-wide (the service locator, the event bus, the popup manager,
// the settings and economy caches, the battle's level state), and most tests boot the whole game on them.
// The engine under them is per test (see tests/Rondo.Engine.Tests/TestAssembly.cs).
[assembly: CollectionBehavior(DisableTestParallelization = true)]
