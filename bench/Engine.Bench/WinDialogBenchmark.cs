using BenchmarkDotNet.Attributes;
using Engine.Diagnostics;
using Engine.UI;
using Game;
using Game.Framework;
using Game.Meta.Story;
using Game.PlayerData;
using Game.Presentation;

namespace Engine.Bench;

/// <summary>
/// The level-won dialog's own frames once warm, as the "Game" scene builds it (with the general bus, the audio
/// service of the game's manifest, the settings manager and a story table of one beat): frames while the
/// typewriter types the story (the statue waits, no score yet) and frames while the score counts up (every frame
/// shows a new number). Each iteration shows the dialog again and steps to the part it measures first.
/// </summary>
[MemoryDiagnoser]
public class WinDialogBenchmark
{
    /// <summary>Frames measured per invocation (the count-up lasts 2 s, 120 frames).</summary>
    public const int Frames = 100;

    /// <summary>Characters of the story: about the shipped beats' length, and four times that.</summary>
    [Params(130, 520)]
    public int StoryLength { get; set; }

    private Runtime mRuntime = null!;
    private UIStoryWinDialog mDialog = null!;

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        var aConsole = new DiagnosticConsole();
        mRuntime = new Runtime(new RuntimeOptions { Seed = 5, Console = aConsole, Resources = GameResources.CreateStore(aConsole) });
        mRuntime.Build(() =>
        {
            new SceneObject("EventBus").AddComponent<GameEventManagerNx>();
            new SceneObject("Audio").AddComponent<AudioManager>();
            new SceneObject("Settings").AddComponent<PlrGameSettingsManager>();
            var aTable = new SceneObject("Story").AddComponent<StoryInGameData>();
            var aStory = string.Concat(Enumerable.Repeat("The keeper walks on along the ridge. ", StoryLength / 37 + 1))[..StoryLength];
            aTable.mStoryDatas = [new StoryInGameData.StoryData { mShowOnLevel = 0, mTextID = aStory, mTimeDelay = 1f }];
            new SceneObject("Pointer Router").AddComponent<PointerRouter>();
            var aCanvas = new SceneObject("Canvas").AddComponent<Canvas>();
            mDialog = LevelEndDialogs.Build(aCanvas.Object).Win;
        });
        mRuntime.Step();
        // Warm: two whole showings, so that every list, pool and text buffer has its working size.
        for (var i = 0; i < 2; i++)
        {
            ToTyping();
            ToCounting();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => mRuntime.Dispose();

    /// <summary>The runtime (the step breakdown times its phases and components).</summary>
    public Runtime Runtime => mRuntime;

    [IterationSetup(Target = nameof(Typing))]
    public void ToTyping()
    {
        mDialog.Show(0, 987654, 0.5f, 0, -1);
        StepUntil(() => mDialog.CurrentState == UIStoryWinDialog.State.DisplayStoryDo);
        // Past the story panel's 0.3 s and the button's fade-in: more than a second into the typing, which lasts
        // three frames a character.
        mRuntime.StepFrames(100);
    }

    [IterationSetup(Target = nameof(Counting))]
    public void ToCounting()
    {
        mDialog.Show(0, 987654, 0.5f, 1, -1);
        StepUntil(() => mDialog.CurrentState == UIStoryWinDialog.State.ScoreAnim);
    }

    /// <summary>Whole frames while the story is typed out.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void Typing() => mRuntime.StepFrames(Frames);

    /// <summary>Whole frames while the score counts up.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public void Counting() => mRuntime.StepFrames(Frames);

    private void StepUntil(Func<bool> pCondition)
    {
        for (var i = 0; i < 3000 && !pCondition(); i++) mRuntime.Step();
        if (!pCondition()) throw new InvalidOperationException("The won dialog did not reach the part measured.");
    }
}
