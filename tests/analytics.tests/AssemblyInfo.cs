// The module keeps its state in statics (one module per process), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
