// The engine keeps one current host; tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
