/*
 * Covers how failed writes become one notice to the player. SaveFailureNotice is static and is fed
 * one outcome per file through ReportWrite; TakePending hands the waiting notice over once. The
 * first test plays scripted outcomes straight into it. The second builds the level scene and
 * follows the notice through the event bus to the top banner's text and alpha.
 */
using Engine;
using Engine.Resources;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Xunit;

namespace Game.Tests.Framework;

public sealed class SaveFailureNoticeTests
{
    /// <summary>
    /// Write outcomes by file ("save-" a failed write of the save, "list+" a written profile list) and after each one
    /// whether a notice is waiting to be shown. Shown notices are taken at the points marked "show".
    /// </summary>
    [Theory]
    [InlineData("save- ? | save- ? | settings- ?", "one failure arms it; more failures keep that one notice waiting")]
    [InlineData("save- ? | save+ _", "written again before it was shown: nothing to tell")]
    [InlineData("save- ? | show _ | save- _ | save- _", "shown once, however many saves fail after it")]
    [InlineData("save- ? | show _ | save+ _ | save- ?", "a failure after the storage took the file again is told anew")]
    [InlineData("save- ? | list+ ? | settings- ? | save+ ? | settings+ _", "it stays armed while any file is failing")]
    [InlineData("save- ? | show _ | list- _ | save+ _ | list+ _ | list- ?", "a second file failing while one is told adds nothing")]
    public void A_failure_is_told_once_until_every_failing_file_was_written_again(string pSteps, string pWhy)
    {
        using var aHost = new TestHost();
        foreach (var aStep in pSteps.Split(" | "))
        {
            // A step is an action and the expected state after it: "save- ?" reports a failed
            // write of "save" and expects a waiting notice, "_" expects none.
            var aParts = aStep.Split(' ');
            if (aParts[0] == "show")
            {
                // Taking the notice clears it, so the second call must give false, yet the file
                // still counts as failing and later failures stay quiet.
                Assert.True(SaveFailureNotice.TakePending(), $"{pWhy}: nothing to show at \"{aStep}\"");
                Assert.False(SaveFailureNotice.TakePending(), $"{pWhy}: shown twice at \"{aStep}\"");
            }
            else
            {
                // The last character is the outcome and the rest names the file: "list+" becomes
                // "list" and true.
                SaveFailureNotice.ReportWrite(aParts[0][..^1], aParts[0][^1] == '+');
            }
            Assert.True(SaveFailureNotice.IsPending == (aParts[1] == "?"), $"{pWhy}: after \"{aStep}\"");
        }
    }

    [Theory]
    [InlineData("English", "The game could not be saved")]
    [InlineData("Russian", "Не удалось сохранить игру")]
    public void The_level_scenes_banner_tells_a_failed_save_once_in_the_players_language(string pLanguage, string pText)
    {
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        aHost.Runtime.Localization.SetLanguage(pLanguage);
        aHost.Spawn<GameEventManagerNx>("EventBus");
        var aShown = new List<object?>();
        // This handler counts the events themselves, so a repeat is caught even if the banner
        // would look the same.
        GameEventManagerNx.AddHandler(InfoDisplayTop.DisplayInfoTextTopEvent, e => aShown.Add(e.mEventData));
        aHost.Runtime.Build(() => Game.Scenes.GameScene.Build(aHost.Runtime));
        var aBanner = aHost.Runtime.FindComponent<InfoDisplayTop>()!;
        var aGroup = aBanner.Object.GetComponent<CanvasGroup>()!;
        aHost.Step(2);
        Assert.Equal(0f, aGroup.Alpha);

        SaveFailureNotice.ReportWrite("save.json", false);
        aHost.Step(2);
        // The same file fails again after its notice was taken, so no second event may follow.
        SaveFailureNotice.ReportWrite("save.json", false);
        // At 60 steps a second this is 18 steps, enough for the banner to reach full alpha; the
        // 240 steps further down cover its hold and fade.
        aHost.Step((int)(0.3f * 60f));

        Assert.Equal([SaveFailureNotice.Term], aShown);
        Assert.Equal(pText, aBanner.mText!.Text);
        Assert.Equal(1f, aGroup.Alpha);
        aHost.Step(4 * 60);
        Assert.Equal(0f, aGroup.Alpha);
        Assert.Single(aShown);
    }
}
