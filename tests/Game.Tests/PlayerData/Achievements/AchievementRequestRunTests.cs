using Game.Framework;
using Game.PlayerData;
using Game.Tests.GameFlow.LevelEnd;
using Norvex;
using Xunit;
using static Game.PlayerData.PlrAchievementsManager;

namespace Game.Tests.PlayerData.Achievements;

/// <summary>
/// A run of achievement requests delivered one after the other shares one test: what the profile earns, and in which
/// frame, is what testing every request earns, whatever changes the statistics between two requests (another
/// listener of the request, a handler of another event, the frames between deliveries).
/// </summary>
public sealed class AchievementRequestRunTests
{
    /// <summary>
    /// Frames of requests ("|" between frames): "U" a request, "X" an event whose handler counts the tenth bomb, "Y" one
    /// whose handler does nothing, "N" one nobody hears, "b" the tenth bomb counted before the frame's delivery, "L"
    /// (first) a second listener of the requests, after the achievements' own, that counts the tenth bomb when it first
    /// hears one; the frame (1-based) whose delivery grants BlastFinger, and the tests run.
    /// </summary>
    [Theory]
    [InlineData("U U U", 0, 1)]
    [InlineData("bU U U", 1, 1)]
    [InlineData("U N U N", 0, 1)]
    [InlineData("L U U", 1, 2)] // the request's other listener counted it: the second request must see it
    [InlineData("U X U", 1, 2)] // another event's handler counted it between the requests
    [InlineData("U X | U", 2, 2)]
    [InlineData("U Y U Y U", 0, 3)]
    [InlineData("U U | bU U", 2, 2)] // counted between frames
    [InlineData("U | U | U", 0, 3)]
    public void Requests_share_a_test_only_while_nothing_else_ran_between_them(string pFrames, int pGrantFrame, int pTests)
    {
        var aShared = Run(pFrames, pEveryRequest: false);
        var aEvery = Run(pFrames, pEveryRequest: true);

        Assert.Equal(pGrantFrame, aShared.GrantFrame);
        Assert.Equal(aEvery.GrantFrame, aShared.GrantFrame);
        Assert.Equal(aEvery.Completions, aShared.Completions);
        Assert.Equal(pGrantFrame == 0 ? "" : "BlastFinger", aShared.Completions);
        Assert.Equal(pTests, aShared.Tests);
        Assert.Equal(pFrames.Count(static c => c == 'U'), aEvery.Tests);
    }

    private static (int GrantFrame, string Completions, long Tests) Run(string pFrames, bool pEveryRequest)
    {
        using var aRig = new AchievementsRig();
        aRig.Manager.TestsEveryRequest = pEveryRequest;
        aRig.Player.mCountBombBlasted = BlastFingerBombs - 1;
        if (pFrames.StartsWith('L'))
        {
            var aCounted = false;
            GameEventManagerNx.AddHandler(UpdateAchievementEvent, _ =>
            {
                if (aCounted) return;
                aCounted = true;
                aRig.Player.mCountBombBlasted = BlastFingerBombs;
            });
        }
        GameEventManagerNx.AddHandler("X", _ => aRig.Player.mCountBombBlasted = BlastFingerBombs);
        GameEventManagerNx.AddHandler("Y", static _ => { });
        var aTestsBefore = aRig.Manager.TestsRun;

        var aGrantFrame = 0;
        var aFrames = pFrames.Split('|');
        for (var i = 0; i < aFrames.Length; i++)
        {
            foreach (var aStep in aFrames[i])
            {
                switch (aStep)
                {
                    case 'b':
                        aRig.Player.mCountBombBlasted = BlastFingerBombs;
                        break;
                    case 'U':
                        GameEventManagerNx.EnqueueEvent(UpdateAchievementEvent, string.Empty);
                        break;
                    case 'X' or 'Y' or 'N':
                        GameEventManagerNx.EnqueueEvent(aStep.ToString(), null);
                        break;
                }
            }
            aRig.Host.Step();
            if (aGrantFrame == 0 && aRig.Earned(AchievementIDs.BlastFinger)) aGrantFrame = i + 1;
        }
        aRig.Host.Step();
        Assert.Empty(aRig.Problems());
        return (aGrantFrame, string.Join(",", aRig.Completions), aRig.Manager.TestsRun - aTestsBefore);
    }

    /// <summary>
    /// The busiest level played to its end by the level bot, as the main menu begins it, by a profile a few bombs,
    /// matches short of its next achievements: the achievements granted, in order and by frame, the pop-ups'
    /// sounds, the level's result and the save written are those of testing every request, with far fewer tests.
    /// </summary>
    [Fact]
    public void A_played_level_earns_the_same_achievements_in_the_same_frames_and_saves_the_same_with_fewer_tests()
    {
        var aShared = PlayBusiestLevel(pEveryRequest: false);
        var aEvery = PlayBusiestLevel(pEveryRequest: true);

        Assert.Equal(aEvery.Completions, aShared.Completions);
        Assert.Equal(aEvery.Sounds, aShared.Sounds);
        Assert.Equal(aEvery.Result, aShared.Result);
        Assert.Equal(aEvery.Save, aShared.Save);
        // In reach at the first request: the bombs' and the first matches'; later, mid-play, the five hundredth match
        // and, with the win, the level's; the frames differ between the two ways only if the cut missed a change.
        Assert.Equal(["0 BlastFinger", "0 LearningTheRopes"], aShared.Completions.Take(2));
        Assert.Contains(aShared.Completions, static c => c.EndsWith(" MrMatcher", StringComparison.Ordinal) && !c.StartsWith("0 ", StringComparison.Ordinal));
        Assert.Contains(aShared.Completions, static c => c.EndsWith(" TheJourneyBegins", StringComparison.Ordinal));
        Assert.True(aShared.Tests * 2 < aEvery.Tests, $"{aShared.Tests} tests against {aEvery.Tests}");
    }

    private static (List<string> Completions, List<string> Sounds, string Result, string Save, long Tests) PlayBusiestLevel(bool pEveryRequest)
    {
        var aSave = new PlayerSaveDataNx(GameFlow.FlowKit.Player) { mShowStartCutScene = false, mHelpIsSkipped = true };
        var aPlayer = aSave.mPlayerStats;
        aPlayer.mCountBombBlasted = MasterBlasterBombs - 3;
        aPlayer.mCountSwipeMatches = MrMatcherMatches - 20;
        aPlayer.mCountAutoMatches = 8;
        aPlayer.mCountMaxRunesInaSingleMatch = SevenInOneRunes - 2;
        aPlayer.mCountLevelsCompleted = WellBegunLevel - 1;
        using var aRig = new LevelEndRig(4, pSave: aSave);
        var aManager = PlrAchievementsManager._mInstance!;
        aManager.TestsEveryRequest = pEveryRequest;
        var aTestsBefore = aManager.TestsRun;
        var aHeard = (Engine.Audio.HeadlessAudioBackend)aRig.Runtime.Audio.Backend;
        aHeard.Capacity = 1 << 16;
        var aCompletions = new GameFlow.BusRecorder(aRig.Runtime, CompletionEvent);
        var aResult = aRig.PlayLevel(4);
        aRig.Host.Step(120);
        var aStart = aCompletions.Events.Count > 0 ? aCompletions.Events[0].Frame : 0;
        return (
            aCompletions.Events.Select(e => $"{e.Frame - aStart} {e.Payload}").ToList(),
            aHeard.Log.Where(static e => e.ClipId.Contains("achievement", StringComparison.Ordinal)).Select(static e => $"{e.Time:0.000} {e.Kind}").ToList(),
            aResult.ToString(),
            PlayerDataFiles.ToText(aRig.SaveOnDisk()!, PlayerDataJsonContext.Default.PlayerSaveDataNx),
            aManager.TestsRun - aTestsBefore);
    }
}
