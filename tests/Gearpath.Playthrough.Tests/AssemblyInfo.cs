// The game's components keep their instances in static fields, so one engine runs at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
