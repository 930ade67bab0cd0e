// Game singletons and caches are static; tests must not race on them.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
