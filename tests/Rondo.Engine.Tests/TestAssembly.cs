// Each test runs its own engine on its own thread (the engine, its sprite and sorting-layer tables, its random
// stream and the log captures are scoped to the thread and the work it starts), so test classes run in parallel.
