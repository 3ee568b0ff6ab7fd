// One X server and one host at a time: the tests drive real windows.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
