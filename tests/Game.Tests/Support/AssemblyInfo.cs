// The game keeps its managers in static references, as a single-player game may: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
