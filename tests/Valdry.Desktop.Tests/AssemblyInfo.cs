// Each test opens a real window; one at a time keeps them off each other's display and processor time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
