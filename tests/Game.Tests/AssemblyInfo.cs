// The play scene's components keep the one live HUD and score counter in static fields, as the game
// has one play scene at a time; tests that load play scenes therefore run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
