// Run-long managers register themselves in static fields, as the game expects; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
