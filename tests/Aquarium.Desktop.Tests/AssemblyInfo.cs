// The engine world (scenes, objects, time, routines) is process-wide, as in any game engine,
// so tests that build a world run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
