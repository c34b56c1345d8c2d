// One window at a time: the in-process window and the executables share one display.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
