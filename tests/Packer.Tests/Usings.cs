// The key tests change an environment variable of the process.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
