using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Input;
using Game.Minigames.HiddenObject;
using Game.Framework;
using Game.Scenes;
using Norvex;

namespace Engine.Bench;

/// <summary>
/// A shipped hidden-object scene ("HiddenObject1", opened from the main menu as a direct start opens it) once warm,
/// over whole frames (steps and draw list): the scene at rest in play after the slide-in; presses through the input
/// model, one every third frame, at a point over a pickable object (the pointer's point query over the pickables,
/// topmost first, and the move counted; the objects decline the press, so the scene stays as it is); and the win
/// dialog counting its score of 30,000 and its gold of 100, shown again from its start for each iteration.
/// </summary>
[MemoryDiagnoser]
public class HiddenObjectBenchmark
{
    public const string Scene = "HiddenObject1";

    /// <summary>Frames per invocation at rest and with presses.</summary>
    public const int Frames = 60;

    /// <summary>The score's 0.8 s, the 0.105 s wait and the gold's 0.8 s.</summary>
    public const int CountFrames = 110;

    private Runtime mRuntime = null!;
    private ScriptedInput mInput = null!;
    private UIWinDialog mDialog = null!;
    private Vector2 mPressAt;

    [GlobalSetup]
    public void Setup()
    {
        mRuntime = MenuBenchmark.MainMenu();
        mInput = (ScriptedInput)mRuntime.Input.Backend;
        GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { Scene });
        for (var i = 0; i < 600 && mRuntime.Scenes.ActiveSceneName != Scene; i++) mRuntime.Step();
        if (mRuntime.Scenes.ActiveSceneName != Scene) throw new InvalidOperationException("The hidden-object scene did not open.");
        // Past the slide-in of the list and the buttons.
        mRuntime.StepFrames(120);
        if (HOGPlayHandler.GetPlayState() != HOGPlayHandler.State.Playing) throw new InvalidOperationException("The scene is not in play.");
        // The headless log of what was heard grows to its capacity once (the host's, not the game's).
        if (mRuntime.Audio.Backend is Engine.Audio.HeadlessAudioBackend aHeard) aHeard.Capacity = aHeard.Capacity;

        var aHandler = mRuntime.FindObject(Scene)!.GetComponent<HOGHandler>()!;
        var aPickables = aHandler.ObjectsAll.Select(static o => o.GetComponent<HOGSceneOBJPickable>()!).ToList();
        var aTarget = aPickables.First(p => HOGBot.ClickablePoint(mRuntime, p.Object) is not null);
        mPressAt = HOGBot.ClickablePoint(mRuntime, aTarget.Object)!.Value;
        // Taken out of play with their colliders left on: every press runs the whole query and walk, and finds nothing.
        foreach (var aPickable in aPickables) aPickable.mObjData.mEnabled = false;
        mDialog = mRuntime.FindObject(HiddenObjectScene.CanvasName)!.GetComponent<UIHandler>()!.mWinDialog!.GetComponent<UIWinDialog>()!;

        // Warm: every pool, list and text buffer reaches its working size.
        for (var i = 0; i < 4; i++)
        {
            AtRest();
            Presses();
            ToCounting();
            Counting();
            mDialog.Object.SetActive(false);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void AtRest() => mRuntime.StepFrames(Frames);

    [Benchmark(OperationsPerInvoke = Frames)]
    public void Presses()
    {
        var aAt = HOGBot.ToScreen(mRuntime, mPressAt);
        for (var i = 0; i < Frames / 3; i++)
        {
            mInput.MoveTo(aAt).Click(aAt);
            mRuntime.StepFrames(3);
        }
    }

    [IterationSetup(Target = nameof(Counting))]
    public void ToCounting()
    {
        mDialog.Object.SetActive(false);
        mDialog.mState = UIWinDialog.State.FadingIn;
        mDialog.mShownScore = 0f;
        mDialog.mShownGold = 0f;
        mDialog.Object.SetActive(true);
        mDialog.Show(3, 30000, 0.5f);
        for (var i = 0; i < 600 && mDialog.mState != UIWinDialog.State.ScoreAnim; i++) mRuntime.Step();
        if (mDialog.mState != UIWinDialog.State.ScoreAnim) throw new InvalidOperationException("The win dialog did not begin its count.");
    }

    /// <summary>Whole frames while the dialog counts its score, then its gold.</summary>
    [Benchmark(OperationsPerInvoke = CountFrames)]
    public void Counting() => mRuntime.StepFrames(CountFrames);
}
