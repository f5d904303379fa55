// Test collections run side by side: the browser classes in a few collections of their own (Browser/BrowserSession.cs),
// while the tests that make a runtime in this process (Runtime.Current is a process-wide static) and the browser
// classes that measure time are in collections that run alone (InProcessCollection, BrowserTimingCollection).
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = false)]
