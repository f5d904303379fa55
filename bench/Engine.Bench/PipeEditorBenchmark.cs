using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Drawing;
using Engine.Input;
using Engine.UI;
using Game.Editors;
using Game.Scenes;

namespace Engine.Bench;

/// <summary>
/// The pipe-pack editor opened directly (its first 7 x 7 level shown), once warm, over whole frames (steps and draw
/// list): at rest; a stroke with the button held entering one new cell of row 1 in every frame, 6 cells right and 6
/// back, painting with the palette's third button (pipe 1, "Slot2" in the page); and the size slider moved to 11 x 11
/// and back to 7 x 7 (each a rebuild of the grid), a frame after each.
/// </summary>
[MemoryDiagnoser]
public class PipeEditorBenchmark
{
    public const int Frames = 60;

    private Runtime mRuntime = null!;
    private ScriptedInput mInput = null!;
    private PipePuzzleSimpleUI mScreen = null!;
    private Slider mSize = null!;

    [GlobalSetup]
    public void Setup()
    {
        mRuntime = MetaScreensBenchmark.OpenDirect(PipePuzzleEditorScene.SceneName);
        mRuntime.StepFrames(60);
        if (mRuntime.Audio.Backend is Engine.Audio.HeadlessAudioBackend aHeard) aHeard.Capacity = aHeard.Capacity;
        mInput = (ScriptedInput)mRuntime.Input.Backend;
        mScreen = PipePuzzleSimpleUI._mInstance ?? throw new InvalidOperationException("The pipe-pack editor did not open.");
        mSize = mScreen.UiObjs[(int)PipePuzzleSimpleUI.UIEnum.SliderBoardSize]!.GetComponent<Slider>()!;
        mScreen.OnClickPalette(2);
        Painting();
        // The stroke paints: every cell it enters after the press cell takes the slot's pipe.
        for (var c = 8; c <= 13; c++)
        {
            if (mScreen.mCells[c].mSqId != mScreen.mPipePalette[2]!.IntValue || mScreen.mCells[c].mSqId == 0) throw new InvalidOperationException($"The stroke did not paint cell {c}.");
        }
        for (var i = 0; i < 4; i++)
        {
            AtRest();
            Painting();
            Resize();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void AtRest() => mRuntime.StepFrames(Frames);

    private Vector2 CellPoint(int pCell) =>
        mRuntime.Drawing.GetView(RenderPass.Interface).WorldToScreen(RectTransform.Of(mScreen.mCells[pCell].Object).WorldRect.Center);

    /// <summary>Press on cell 7, then one new cell a frame: 8 to 13 and back to 7; released.</summary>
    [Benchmark(OperationsPerInvoke = 14)]
    public void Painting()
    {
        mInput.MoveTo(CellPoint(7)).Press();
        mRuntime.Step();
        for (var c = 8; c <= 13; c++)
        {
            mInput.MoveTo(CellPoint(c));
            mRuntime.Step();
        }
        for (var c = 12; c >= 7; c--)
        {
            mInput.MoveTo(CellPoint(c));
            mRuntime.Step();
        }
        mInput.Release();
        mRuntime.Step();
    }

    /// <summary>The grid rebuilt at 11 x 11, a frame, then at 7 x 7, a frame: per rebuild.</summary>
    [Benchmark(OperationsPerInvoke = 2)]
    public void Resize()
    {
        mSize.SetValue(2f);
        mRuntime.Step();
        mSize.SetValue(0f);
        mRuntime.Step();
    }
}
