// The app keeps its state in static classes, so tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
