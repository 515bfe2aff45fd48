// The engine, the facade and the managers are process-wide; tests of one assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
