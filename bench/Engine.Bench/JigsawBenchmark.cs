using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Input;
using Engine.Jigsaw;
using Game.Match3;
using Game.Minigames.Jigsaw;

namespace Engine.Bench;

/// <summary>
/// A jigsaw level of the level scene with its 16 pieces scattered, once warm, over whole frames (steps and draw list)
/// of 60 at a time: with nothing pressed (the board's drive asking the puzzle every frame), and with a piece held and
/// carried over the scattered ones (the pointer moving every frame); and the puzzle's own step alone with the piece
/// held, a thousand calls at a time.
/// </summary>
[MemoryDiagnoser]
public class JigsawBenchmark
{
    public const int Frames = 60;
    public const int Steps = 1000;
    private const string SetPath = "Levels/BenchJigsaw";

    private Runtime mRuntime = null!;
    private ScriptedInput mInput = null!;
    private JigsawPuzzle mPuzzle = null!;
    private Vector2 mGrab;
    private int mFlip;

    [GlobalSetup]
    public void Setup()
    {
        var aLevel = Web.Tests.Browser.EffectsFixture.Set().mLevels0![0].Clone();
        aLevel.mGamePlayMode = GameTypes.JIGSAW;
        aLevel.mPercentChanceOfSpawningModifedRunes = 6;
        aLevel.mLoseVals = [999, 99999];
        var aSet = new LevelsData { mLevelSetName = "BenchJigsaw", mLevels0 = [aLevel], mLevels1 = [aLevel.Clone()] };
        mRuntime = BoardBenchmark.SettledBoard(SetPath, 0, aSet, static () => JigsawBoardManager.mInstance is { mInit: true });
        mRuntime.StepFrames(60); // the scatter's ease ends
        mInput = (ScriptedInput)mRuntime.Input.Backend;
        var aBoard = JigsawBoardManager.mInstance!;
        mPuzzle = aBoard.ActivePuzzle!.mPuzzle!;
        if (!JigsawBot.TryAim(aBoard, mRuntime, out var aFrom, out _)) throw new InvalidOperationException("No piece to take.");
        mGrab = aFrom;
        mInput.Press(PointerButton.Left, mGrab);
        mRuntime.Step();
        if (mPuzzle.CurrentPiece is null) throw new InvalidOperationException("The press took no piece.");
        for (var i = 0; i < 4; i++)
        {
            Carry();
            FacilityStep();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    /// <summary>A piece held and carried to and fro over the scattered pieces, the pointer moving every frame.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void Carry()
    {
        for (var i = 0; i < Frames; i++)
        {
            mFlip = (mFlip + 1) % 40;
            mInput.MoveTo(mGrab + new Vector2(mFlip * 6f, mFlip * 3f));
            mRuntime.Step();
        }
    }

    /// <summary>The same frames with the pointer at rest (the held piece stays).</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void AtRest() => mRuntime.StepFrames(Frames);

    /// <summary>The puzzle's step alone, a piece held, the pointer moving.</summary>
    [Benchmark(OperationsPerInvoke = Steps)]
    public void FacilityStep()
    {
        var aAt = mPuzzle.CurrentPiece!.Object.Position;
        for (var i = 0; i < Steps; i++) mPuzzle.Step(aAt + new Vector3(i % 7, i % 5, 0f), true, 0f);
    }
}
