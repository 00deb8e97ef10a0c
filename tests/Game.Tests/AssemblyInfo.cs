// Test classes run side by side: every host keeps its own HUD, score counter and ad managers, so two
// play scenes in one process never see each other's.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = false)]
