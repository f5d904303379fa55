using System.Numerics;
using BenchmarkDotNet.Attributes;
using Game.Framework;
using Game.Match3;
using Game.PlayerData;
using Game.Presentation;
using Norvex;

namespace Engine.Bench;

/// <summary>
/// The tutorial service on the settled board of the shipped set's casual level 1, once warm, 60 frames at a time, for
/// the bytes each frame allocates: its match-3 step with a check every frame on an idle board (the rune, goal and
/// square scans run over the whole board and find nothing left to explain, the event queue is empty) while the
/// pointer pulses; its step while a balloon shows (the pointer's pulse, the balloon's life counting down); the intake
/// of queued events (kept in the bounded ring, the oldest dropped); and whole frames of the level with a balloon
/// showing and the pointer pulsing.
/// </summary>
[MemoryDiagnoser]
public class TutorialBenchmark
{
    public const int Frames = 60;

    private Runtime mRuntime = null!;
    private TutorialScript mService = null!;
    private RuneSwapAndMatch mReferee = null!;
    private readonly GameEventNx mKeptEvent = new("MatchMadeOnSwipe", null);
    private readonly GameEventNx mDroppedEvent = new("RuneSwapStarted", null);

    [GlobalSetup]
    public void Setup()
    {
        mRuntime = BoardBenchmark.SettledBoard();
        mService = TutorialScript._mInstance ?? throw new InvalidOperationException("The game has no tutorial service.");
        mReferee = RuneSwapAndMatch._mInstance ?? throw new InvalidOperationException("The scene has no board.");
        var aSave = GameManagerNx.GetPlayStats()?.mPlrSaveData ?? throw new InvalidOperationException("No live statistics.");
        // A profile that has seen every balloon: the scans look at every square and rune and find nothing to show.
        aSave.mHelpIsSkipped = false;
        aSave.mStartHelpFinished = true;
        aSave.mFirstMatchMade = false; // the match event has a rule, so the intake keeps it
        for (var i = 0; i < aSave.mRuneHelp.Count; i++) aSave.mRuneHelp[i] = true;
        for (var i = 0; i < aSave.mTutorialSteps.Count; i++) aSave.mTutorialSteps[i] = true;
        aSave.mRuneModifiersHelp = uint.MaxValue;
        (aSave.mWinningCondFlipSquaresCount, aSave.mWinningCondMatchRunesCount, aSave.mWinningCondDropRunesCount) = (2, 2, 2);
        TutorialScript.ToggleHelp(true);
        for (var i = 0; i < 4; i++)
        {
            ChecksOnAnIdleBoard();
            PulseWhileABalloonShows();
            QueueIntake();
            WholeFramesWithABalloon();
        }
        // What is measured is what is meant: the checks ran, the balloon stayed up through whole frames, the pointer pulsed.
        ChecksOnAnIdleBoard();
        if (mService.mCheckTimer != TutorialScript.CheckInterval) throw new InvalidOperationException("The tutorial checks did not run.");
        WholeFramesWithABalloon();
        if (!mService.mTutPanelShowing || !mService.mShowingIndicator) throw new InvalidOperationException("The balloon or the pointer closed during the frames.");
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    /// <summary>The pointer shown and past its set-up, so that each step pulses it; its life and the balloon's set long.</summary>
    private void Pulse(bool pBalloon)
    {
        if (!mService.mShowingIndicator) mService.SetupIndicatorObject(Vector3.Zero, 0.01f, TutorialScript.IndicatorType.Circle, 0.5f);
        mService.mFadeInIndicatorTimer = 0f;
        mService.mShowingIndicatorTimer = 5f;
        mService.mTutPanelShowing = pBalloon;
        mService.mDelayTimer = mService.mDelayTime;
    }

    /// <summary>The service's step with a check each frame: the rune, goal and square scans and the empty queue.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void ChecksOnAnIdleBoard()
    {
        Pulse(pBalloon: false);
        for (var i = 0; i < Frames; i++)
        {
            mService.mCheckTimer = -1f;
            mReferee.mTimerManualMatch = 2f;
            mService.Match3HelpUpdate();
        }
    }

    /// <summary>The service's step while a balloon shows: the pointer's pulse and the balloon's life.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void PulseWhileABalloonShows()
    {
        Pulse(pBalloon: true);
        for (var i = 0; i < Frames; i++) mService.Match3HelpUpdate();
    }

    /// <summary>A kept event and a dropped one each frame: the ring holds the newest 8.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void QueueIntake()
    {
        for (var i = 0; i < Frames; i++)
        {
            mService.EnqueueEvent(mKeptEvent);
            mService.EnqueueEvent(mDroppedEvent);
        }
    }

    /// <summary>Whole frames of the level (steps and draw list) with a balloon showing and the pointer pulsing.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void WholeFramesWithABalloon()
    {
        Pulse(pBalloon: true);
        if (PlayStatsManagerNx.GetPlayStats() is { } aStats) aStats.mPlayTimer = 10.5f;
        mRuntime.StepFrames(Frames);
    }
}
