// Each engine runtime keeps its own managers, event lists and pictures, so test classes run side by
// side. The real-window tests share one window and run alone (RealWindowCollection).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]
