using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Resources;
using Engine.UI;
using Game;
using Game.Framework;
using Norvex;

namespace Engine.Bench;

/// <summary>
/// The pipe puzzle's per-frame work on the largest shipped grid (expert 9 x 9 of the last puzzle), once warm and in
/// play: the connected look of every square (<see cref="PipePuzzleSimpleBoard.UpdateConnectedStates"/>), the pointer's
/// downward ray over the board, and one path search with the win test over the solved grid.
/// </summary>
[MemoryDiagnoser]
public class PipeBenchmark
{
    private Runtime mRuntime = null!;
    private PipePuzzleSimpleController mGame = null!;
    private Vector2 mPoint;

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        mRuntime = new Runtime(new RuntimeOptions { Seed = 5, Resources = GameResources.CreateStore() });
        var aError = "";
        PipePuzzleDataHandler.LoadLevel(PipePuzzleDataHandler.DefaultPackName, ref aError);
        PipePuzzleDataHandler.GetPuzzleData(PipePuzzleDataHandler.GetLevelCount() - 1, 1, out var aGrid, ref aError);
        mRuntime.Build(() =>
        {
            new SceneObject("Pointer Router").AddComponent<PointerRouter>();
            new SceneObject("EventBus").AddComponent<GameEventManagerNx>();
            mGame = PipePuzzleSimpleTemplates.Template.Instantiate().GetComponent<PipePuzzleSimpleController>()!;
        });
        mGame.LoadData(aGrid, PipePuzzleDataHandler.GetFlags(ref aError), PipePuzzleDataHandler.GetPieceIDs(ref aError));
        mGame.Trigger(null);
        for (var i = 0; i < 600 && mGame.mState != PipePuzzleSimpleController.State.Play; i++) mRuntime.Step();
        mRuntime.StepFrames(60);
        // The stored pieces placed in the model (the search then runs over the whole network).
        var aRows = aGrid.mPuzzleGrid!;
        for (var i = 0; i < aRows.Count; i++)
        {
            for (var j = 0; j < aRows[i].mRow!.Length; j++)
            {
                if (aRows[i].mRow![j] is >= 1 and <= 10) mGame.DataModel!.UpdateGrid(i, j, aRows[i].mRow![j]);
            }
        }
        var aTop = mGame.BoardDisplay!.GetPosition(0, 4);
        mPoint = new Vector2(aTop.X, aTop.Y + 100f);
        ConnectedStates();
        Ray();
        Search();
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    [Benchmark]
    public void ConnectedStates() => mGame.BoardDisplay!.UpdateConnectedStates(mGame.DataModel!.mGrid!, mGame.DataModel.mGridIsConnected!, false);

    [Benchmark]
    public bool Ray() => mGame.BoardDisplay!.GetIxOnBoard(mPoint, out _);

    /// <summary>The store's load of the shipped pack at start: the resource read, the parse and the palette's padding.</summary>
    [Benchmark]
    public bool LoadPack()
    {
        var aError = "";
        return PipePuzzleDataHandler.LoadLevel(PipePuzzleDataHandler.DefaultPackName, ref aError);
    }

    [Benchmark]
    public bool Search()
    {
        mGame.DataModel!.UpdateGameState();
        return mGame.DataModel.mGameIsWon;
    }
}
