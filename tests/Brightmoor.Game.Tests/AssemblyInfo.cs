// The world and the event channels are process-wide: tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
