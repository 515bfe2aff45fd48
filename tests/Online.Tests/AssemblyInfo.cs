
// The engine, its main-thread queue and the online settings are process-wide; tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
