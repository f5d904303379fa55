using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Drawing;
using Engine.Input;
using Engine.Resources;
using Engine.UI;
using Game;
using Game.Framework;
using Game.Minigames.Slider;

namespace Engine.Bench;

/// <summary>
/// The sliding-block board of the shipped easy level 0 on its own (bus, pointer router, board), once warm, over whole
/// frames of 60 at a time: a block held and dragged back and forth (every frame a drag step with its trial moves,
/// the obstacle tests and the contact pass), and the board at rest with the pointer still (to compare with).
/// </summary>
[MemoryDiagnoser]
public class SliderBenchmark
{
    public const int Frames = 60;

    private Runtime mRuntime = null!;
    private ScriptedInput mInput = null!;
    private Vector2 mFrom;
    private Vector2 mStep;

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        var aResources = GameResources.CreateStore();
        mRuntime = new Runtime(new RuntimeOptions { Seed = 5, Resources = aResources });
        mInput = (ScriptedInput)mRuntime.Input.Backend;
        SliderBoardManager? aBoard = null;
        mRuntime.Build(() =>
        {
            new SceneObject("Pointer Router").AddComponent<PointerRouter>();
            new SceneObject("EventBus").AddComponent<GameEventManagerNx>();
            aBoard = SliderBoard.Template.Instantiate().GetComponent<SliderBoardManager>();
        });
        aBoard!.LoadSliderData(SliderBoardManager.ResourceName);
        aBoard.Init(false, 0);
        for (var i = 0; i < 600 && !SliderController.IsSliderControllerActive(); i++) mRuntime.Step();
        // The block of the solver's first move, dragged along its way (free for at least one cell).
        var aField = aBoard.mActiveSliderBoard!;
        var aMove = SliderSolver.Solve(aBoard.mCurrentLevel!)!.Moves[0];
        var aSlider = aField.mAllSliders[aMove.Block];
        var aLocal = aSlider.Object.LocalPosition;
        var aView = mRuntime.Drawing.GetView(RenderPass.World);
        var aParent = aSlider.Object.Parent!;
        mFrom = aView.WorldToScreen(aParent.TransformPoint(new Vector2(aLocal.X, aLocal.Y)));
        var aAxis = (aSlider.mHorizontal ? Vector2.UnitX : Vector2.UnitY) * MathF.Sign(aMove.Cells);
        var aTo = aView.WorldToScreen(aParent.TransformPoint(new Vector2(aLocal.X, aLocal.Y) + aAxis * 100f));
        mStep = (aTo - mFrom) / 10f;
        mInput.MoveTo(mFrom).Press();
        mRuntime.Step();
        for (var i = 0; i < 4; i++) Drag();
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    /// <summary>The held block dragged 100 units out and back, 10 each way per frame, three times over the 60 frames.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void Drag()
    {
        for (var f = 0; f < Frames; f++)
        {
            var aPhase = f % 20;
            mInput.MoveTo(mFrom + mStep * (aPhase < 10 ? aPhase + 1 : 19 - aPhase));
            mRuntime.Step();
        }
    }

    /// <summary>The same frames with the pointer still.</summary>
    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void Resting() => mRuntime.StepFrames(Frames);
}
