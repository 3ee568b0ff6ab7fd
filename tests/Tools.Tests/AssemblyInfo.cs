// The game keeps its managers, random generator and events in statics: one autoplay at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
