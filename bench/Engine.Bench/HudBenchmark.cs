using BenchmarkDotNet.Attributes;
using Game.Framework;
using Game.PlayerData;
using Game.Presentation;

namespace Engine.Bench;

/// <summary>
/// The in-level HUD on the settled board of the shipped set's casual level 1, once warm, over whole frames (steps and
/// draw list) of 60 at a time: with the HUD updating and its counters changing (a new score counting up over the
/// second, a move made, the clock's second), with the HUD updating while nothing it shows changes (the statistics
/// stand still), and with its updating off (the rest of the frame, to compare with). The play time is set back at
/// each run, so that the level never runs out of time.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmark
{
    public const int Frames = 60;

    private Runtime mRuntime = null!;
    private PlayStatsNx mStats = null!;
    private PlayStatsManagerNx mStatsManager = null!;
    private int mMoves;

    [GlobalSetup]
    public void Setup()
    {
        mRuntime = BoardBenchmark.SettledBoard();
        if (UIHud._mInstance is null) throw new InvalidOperationException("The scene has no HUD.");
        mStats = PlayStatsManagerNx.GetPlayStats() ?? throw new InvalidOperationException("No live statistics.");
        mStatsManager = PlayStatsManagerNx._mInstance!;
        mMoves = mStats.mMoves;
        // Warm: every text, tween and list reaches its working size.
        for (var i = 0; i < 4; i++)
        {
            CountersChanging();
            NothingChanging();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    /// <summary>A new score (counted up over the 60 frames, with the text's punch) and a move made, or taken back so that the level is never lost by it.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void CountersChanging()
    {
        Run(pHud: true, pStats: true);
        mStats.mScore += 5000;
        mStats.mMoves = mStats.mMoves == mMoves ? mMoves + 1 : mMoves;
        mRuntime.StepFrames(Frames);
    }

    /// <summary>The HUD updating, nothing it shows changing.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void NothingChanging()
    {
        Run(pHud: true, pStats: false);
        mRuntime.StepFrames(Frames);
    }

    /// <summary>The same frames with the HUD's updating off.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void HudOff()
    {
        Run(pHud: false, pStats: false);
        mRuntime.StepFrames(Frames);
    }

    private void Run(bool pHud, bool pStats)
    {
        UIHud.ToggleUpdating(pHud, pHud);
        mStatsManager.mIsUpdatingStats = pStats;
        mStats.mPlayTimer = 10.5f;
    }
}
