// The runtime is a process-wide static (Runtime.Current): tests that make one run one at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
