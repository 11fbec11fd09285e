// Each engine runtime keeps its own managers and event lists, so test classes run side by side; the
// real-window tests share one window and run alone (RealWindowCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
