// The game keeps its match state in static fields (GlobalGameHandler, pincount), so game tests must not
// run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
