// The checks share one display, one update server and the machine's cores with the packages they start.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
