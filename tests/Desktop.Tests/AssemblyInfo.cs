// The log is one for the process: a test that reads it must not run beside one that writes to it.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
