using BenchmarkDotNet.Attributes;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;

namespace Engine.Bench;

/// <summary>
/// Board effects on the busiest level of the shipped set (<see cref="BoardBenchmark.BusiestLevel"/>), settled and warm:
/// whole frames of a busy cascade with effects (a bomb, a big bomb, a row and a column arrow going off together with
/// the hint's swap: the effects, their visual effects, the line, the refill and the cascades), and the effect queue's
/// own step while those four effects run (the beams' and rings' walks, the runes they take starting to disappear, the
/// timers, the holds and the requests to the visual-effect service).
/// </summary>
[MemoryDiagnoser]
public class BusyBoardEffectsBenchmark
{
    /// <summary>Frames after the effects go off: the effects (about 1.5 s), the refill and the lines it makes.</summary>
    public const int CascadeFrames = 240;

    /// <summary>Queue steps measured (0.5 s): all four effects are in flight for most of them.</summary>
    public const int QueueSteps = 30;

    private Runtime mRuntime = null!;
    private RuneEffectsHandler mEffects = null!;
    private GameEventNx[] mGoneEvents = null!;
    private readonly SquareInfo[] mSwap = new SquareInfo[2];

    /// <summary>Effects in the queue after the four went off, at the first measured step (set by the setup).</summary>
    public int QueuedAtStart { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        mRuntime = BoardBenchmark.SettledBoard(pLevel: BoardBenchmark.BusiestLevel);
        if (mRuntime.Audio.Backend is Engine.Audio.HeadlessAudioBackend aHeard) aHeard.Capacity = aHeard.Capacity;
        mEffects = RuneEffectsHandler._mInstance ?? throw new InvalidOperationException("The level has no effect queue.");
        var aGone = EffectsBenchmark.SpecialRunesGoingOff(out _);
        mGoneEvents = new GameEventNx[aGone.Length];
        for (var i = 0; i < aGone.Length; i++) mGoneEvents[i] = new GameEventNx("ApplyRuneEffect", aGone[i]);
        // Warm: every pool, list and table reaches its working size.
        for (var i = 0; i < 4; i++) BusyCascadeWithEffects();
        for (var i = 0; i < 4; i++)
        {
            QueueFourEffects();
            EffectQueueStep();
        }
        Settle();
        GoOff();
        QueuedAtStart = mEffects.mEffects.Count;
        if (QueuedAtStart < mGoneEvents.Length) throw new InvalidOperationException($"Only {QueuedAtStart} effects were queued.");
        Settle();
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    private void GoOff()
    {
        foreach (var aEvent in mGoneEvents) mEffects.RuneEffectEventHandler(aEvent);
    }

    /// <summary>The rest of the effects, the refill and its cascades; the moves and the clock set back so the level never ends.</summary>
    private void Settle()
    {
        mRuntime.StepFrames(CascadeFrames);
        if (PlayStatsManagerNx.GetPlayStats() is { } aStats)
        {
            aStats.mMoves = 0;
            aStats.mPlayTimer = 10f;
        }
    }

    /// <summary>Whole frames (steps and draw list) of the busy board while four special runes go off with a swap.</summary>
    [Benchmark(OperationsPerInvoke = CascadeFrames)]
    public void BusyCascadeWithEffects()
    {
        if (RuneSwapAndMatch.FindMatchForPlayer(mSwap)) RuneSwapAndMatch.BeginSwap(mSwap[0], mSwap[1]);
        foreach (var aEvent in mGoneEvents) Match3EventHandler.EnqueueEvent("ApplyRuneEffect", aEvent.mEventData);
        Settle();
    }

    /// <summary>
    /// Before each queue measure (not measured): the board settled again by whole frames, then the four special runes
    /// go off into the queue.
    /// </summary>
    [IterationSetup(Target = nameof(EffectQueueStep))]
    public void QueueFourEffects()
    {
        Settle();
        GoOff();
    }

    /// <summary>One step of the effect queue with the four effects in it, as the frame's effect step makes it.</summary>
    [Benchmark(OperationsPerInvoke = QueueSteps)]
    public void EffectQueueStep()
    {
        for (var i = 0; i < QueueSteps; i++) mEffects.UpdateEffects(FrameTime.FixedStep);
    }
}
