// The engine and the managers keep one current runtime, one log and one random generator per process; tests share them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
