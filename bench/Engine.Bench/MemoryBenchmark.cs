using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;
using Game;
using Game.Framework;
using Game.Minigames;

namespace Engine.Bench;

/// <summary>
/// The memory board of 30 cards once warm, over whole frames (steps and draw list) of 60 at a time: idle (every card
/// face down, nothing turning), and turning (two different cards clicked through the input model at the start of the
/// 60 frames: both turn up, wait and turn back within them).
/// </summary>
[MemoryDiagnoser]
public class MemoryBenchmark
{
    public const int Frames = 60;

    private Runtime mRuntime = null!;
    private ScriptedInput mInput = null!;
    private MemoryBoardManager mBoard = null!;
    private FlipCards mFirst = null!;
    private FlipCards mSecond = null!;

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        var aConsole = new DiagnosticConsole();
        mRuntime = new Runtime(new RuntimeOptions { Seed = 5, Console = aConsole, Resources = GameResources.CreateStore(aConsole) });
        mInput = (ScriptedInput)mRuntime.Input.Backend;
        MemoryBoardManager? aBoard = null;
        mRuntime.Build(() =>
        {
            new SceneObject("GeneralBus").AddComponent<GameEventManagerNx>();
            new SceneObject("Pointer Router").AddComponent<PointerRouter>();
            aBoard = MemoryBoardManager.Template.Instantiate().GetComponent<MemoryBoardManager>();
        });
        mBoard = aBoard!;
        mBoard.mGridSize = MemoryBoardManager.GridSize.Max;
        mBoard.Init();
        for (var i = 0; i < 600 && !mBoard.Cards.All(static c => c.mCollider!.Enabled); i++) mRuntime.Step();
        mFirst = mBoard.Cards[0];
        mSecond = mBoard.Cards.First(c => c.mCardIndex != mFirst.mCardIndex);
        for (var i = 0; i < 4; i++)
        {
            Turning();
            Idle();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void Idle() => mRuntime.StepFrames(Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Turning()
    {
        Click(mFirst);
        mRuntime.StepFrames(16);
        Click(mSecond);
        mRuntime.StepFrames(Frames - 16);
    }

    private void Click(FlipCards pCard)
    {
        var aWorld = pCard.Object.Position;
        var aAt = mRuntime.Drawing.GetView(RenderPass.World).WorldToScreen(new Vector2(aWorld.X, aWorld.Y));
        mInput.MoveTo(aAt).Click(aAt);
    }
}
