// The SDK bridge lives on process-wide state (the engine's console log, the Java runtime, the log
// forwarding and the Debuger switch), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
