namespace Engine.Tests.Harness;

/// <summary>
/// Bytes that work allocates on the test's thread, as the least of several windows run one after another. Work that
/// allocates each time it runs allocates in every window; a one-off charge of the runtime (the tiered compiler's
/// call counting, a table it fills once, on a busy machine or in a Release build) lands in one window only. So the
/// answer is the same in Debug and Release builds.
/// </summary>
public static class Allocations
{
    /// <summary>Windows run by default.</summary>
    public const int Windows = 4;

    /// <summary>Runs <paramref name="pWindow"/> <paramref name="pWindows"/> times and gives the least bytes one run allocated.</summary>
    public static long Least(Action pWindow, int pWindows = Windows)
    {
        var aLeast = long.MaxValue;
        for (var i = 0; i < pWindows; i++)
        {
            var aBefore = GC.GetAllocatedBytesForCurrentThread();
            pWindow();
            aLeast = Math.Min(aLeast, GC.GetAllocatedBytesForCurrentThread() - aBefore);
        }
        return aLeast;
    }

    /// <summary>The least bytes a window of <paramref name="pFrames"/> frames of <paramref name="pHost"/> allocated.</summary>
    public static long LeastOverFrames(TestHost pHost, int pFrames, int pWindows = Windows) => Least(() => pHost.Step(pFrames), pWindows);
}
