// Tests share the engine's static state (runtime, log, folders): run them one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
