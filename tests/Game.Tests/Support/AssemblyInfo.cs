// Each engine runtime keeps its own managers and event lists, so test classes could run side by side;
// they run one after another for now: with them side by side a test host died once in six full runs
// under the virtual display, and a crash fails CI. The real-window tests share one window
// (RealWindowCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = true)]
