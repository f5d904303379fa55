/*
 * Runs the logo scene on a test host and checks which states LogoManager passes through, for how
 * many frames, and what follows. The tests share Timeline, which steps the host and condenses the
 * per-frame states into spans that are then compared with an expected list. BusRecorder captures
 * the named events, so it has to exist before the frames that raise them. Gate stands in for a
 * host whose pictures may still be on their way.
 */
using Game.Framework;
using Game.Scenes;
using Xunit;
using static Game.Scenes.LogoManager;

namespace Game.Tests.GameFlow.Host;

public sealed class LogoSequenceTests
{
    /// <summary>Steps through the logo sequence and gives each state with the frames it lasted, in order.</summary>
    private static List<(State State, int Frames)> Timeline(Engine.Tests.Harness.TestHost pHost)
    {
        var aSpans = new List<(State State, int Frames)>();
        // The frame cap ends the loop even if the sequence hangs, so the caller fails on its span
        // list instead of looping forever. Done itself gets no span.
        while (LogoManager._mInstance is { } aLogos && aLogos.mState != State.Done && aSpans.Sum(static s => s.Frames) < FlowKit.LogoSequenceFrames)
        {
            // Only a change of state opens a span, so a state that returns later gets a second
            // one: Loading, Loading, Showing becomes (Loading, 2), (Showing, 1).
            if (aSpans.Count == 0 || aSpans[^1].State != aLogos.mState) aSpans.Add((aLogos.mState, 0));
            // The list hands out a copy of the tuple, so the raised count has to be written back
            // as a whole new tuple.
            aSpans[^1] = (aSpans[^1].State, aSpans[^1].Frames + 1);
            pHost.Step();
        }
        return aSpans;
    }

    [Fact]
    public void Two_logos_show_2_2_s_and_1_7_s_between_0_4_s_of_black_with_the_loading_music_then_the_main_menu()
    {
        using var aHost = FlowKit.NewHost();
        aHost.LoadLogo();
        // Kept in a local because Timeline can end with _mInstance null, while the image list is
        // still checked afterwards.
        var aLogos = LogoManager._mInstance!;
        var aRecorder = new BusRecorder(aHost.Runtime, "EnqueueSceneSwitch", "LoadGame", "BeginGame");

        var aSpans = Timeline(aHost);

        Assert.Equal([State.Loading, State.Showing, State.Switching, State.Showing, State.Finishing], aSpans.Select(static s => s.State));
        // At 60 frames a second, 132 is 2.2 s, 24 is 0.4 s and 102 is 1.7 s. The Loading span is
        // skipped, so its length is not checked here.
        Assert.Equal([132, 24, 102, 24], aSpans.Skip(1).Select(static s => s.Frames));
        Assert.Empty(aLogos.mLogoImages);
        var aTitle = aHost.Runtime.Drawing.Sprites.GetSheet("StreamingAssets/logo_title")!.Texture; // sized by the manifest
        Assert.Equal((1366, 768), (aTitle.Width, aTitle.Height));
        Assert.True(AudioManager.IsPlaying(LoadingMusic));
        aHost.RunUntilScene(GameScenes.MainMenu, 5);
        Assert.Equal([GameScenes.MainMenu], aRecorder.Switches);
        Assert.DoesNotContain("BeginGame", aRecorder.Names);
    }

    [Fact]
    public void With_the_test_play_preferences_the_logos_end_in_LoadGame_and_BeginGame_0_2_and_the_level_s_scene()
    {
        using var aHost = FlowKit.NewHost();
        EditorTestPlay.Write(aHost.Runtime.Preferences, FlowKit.ShippedSet, 1, 0, Game.Match3.GameWinningCondition.CLEAR_ALL_TILES, Game.Match3.GameLoseCondition.MOVES);
        aHost.LoadLogo();
        var aRecorder = new BusRecorder(aHost.Runtime, "EnqueueSceneSwitch", "LoadGame", "BeginGame");

        aHost.RunUntilScene(GameScene.SceneName, FlowKit.LogoSequenceFrames);

        Assert.Equal(["LoadGame", "BeginGame", "EnqueueSceneSwitch"], aRecorder.Names);
        // Index 1 is BeginGame, as the order asserted just above guarantees.
        Assert.Equal(0.2f, aRecorder.Events[1].Payload);
        Assert.Equal([GameScene.SceneName], aRecorder.Switches);
        Assert.Equal(1, Norvex.GameManagerNx.GetCurrentLevel());
    }

    /// <summary>A host that fetches pictures while the game runs: the logo scene's are in (or failed) when it says so.</summary>
    private sealed class Gate(bool pLogosSettled) : Engine.ISceneAssetGate
    {
        /// <summary>
        /// Only the first scene depends on the flag; any other scene is ready at once, so the
        /// switch to the main menu is not held up.
        /// </summary>
        public bool IsReady(string pScene) => pScene != GameScenes.FirstScene || pLogosSettled;

        public void Request(string pScene) { }
    }

    // A logo that failed, or has not arrived within 5 s, counts as shown: the sequence never hangs on it, and with no
    // logo to show it goes straight on to the main menu.
    [Theory]
    [InlineData(new string[0], null, true, new[] { State.Loading, State.Finishing }, 0, 0)]
    [InlineData(new[] { "logo_studio.png", "logo_title.png" }, null, true, new[] { State.Loading, State.Finishing }, 2, 0)]
    [InlineData(new[] { "logo_studio.png", "logo_title.png" }, "logo_title", true, new[] { State.Loading, State.Showing, State.Finishing }, 1, 132)]
    [InlineData(new[] { "logo_studio.png" }, null, false, new[] { State.Loading, State.Finishing }, 1, 0)]
    public void Logos_that_fail_or_do_not_come_count_as_shown(string[] pNames, string? pArrived, bool pSettled, State[] pStates, int pWarnings, int pShownFrames)
    {
        using var aHost = FlowKit.NewHost();
        if (pArrived is not null) aHost.Runtime.Drawing.Sprites.AddImage(Engine.Resources.ResourceStore.StreamingFolder + pArrived, 1366, 768);
        aHost.LoadLogo();
        aHost.Runtime.Scenes.AssetGate = new Gate(pSettled); // from here on the logos come from a fetching host
        LogoManager._mInstance!.mLogoImageName = [.. pNames];

        var aSpans = Timeline(aHost);

        Assert.Equal(pStates, aSpans.Select(static s => s.State));
        // Index 1 exists and is Showing here, since the states have already matched.
        if (pShownFrames > 0) Assert.Equal(pShownFrames, aSpans[1].Frames);
        var aLoading = aSpans[0].Frames * (1f / 60f);
        if (pSettled) Assert.InRange(aLoading, 0f, 0.1f);
        else Assert.InRange(aLoading, LoadTimeout, LoadTimeout + 0.1f);
        // One line per logo that never came: with two names and only logo_title added, that is 1.
        Assert.Equal(pWarnings, aHost.Console.Lines.Count(static l => l.Text.Contains("counts as shown", StringComparison.Ordinal)));
        aHost.RunUntilScene(GameScenes.MainMenu, 5);
    }
}
