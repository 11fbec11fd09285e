// Each engine runtime keeps its own managers and event lists, but some of the game's per-process caches
// are not yet safe for two runtimes at once (boards shown in the wrong runtime were seen), so the test
// classes run one after another; the real-window tests share one window (RealWindowCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = true)]
