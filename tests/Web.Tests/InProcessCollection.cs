using Xunit;

namespace Web.Tests;

/// <summary>
/// The tests that run the game's runtime in this process. The runtime is a process-wide static (Runtime.Current), so
/// these run one at a time and, the collection being kept out of the parallel run, only after the browser collections
/// are done (whose page helper makes a runtime once to choose its scene).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessCollection
{
    public const string Name = "In-process runtime";
}
