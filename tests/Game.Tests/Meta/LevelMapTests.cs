/*
 * Checks the level map: which levels are open, where the flag stands, how the level pages are
 * built and scrolled, and how a level is chosen, described and started. The open and flag rules
 * are tested as plain functions on tables of numbers. The other tests run the real map screen on a
 * rig with a chosen save and level set, call the screen's handlers or click its buttons, step
 * frames and read the widgets, the save, the log and the bus. The current level is static state in
 * GameManagerNx, which the information dialog reads when it is shown.
 */
using Engine;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Meta.Map;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;
using Ids = Game.Meta.Map.MapMenu.UIIDs;

namespace Game.Tests.Meta;

/// <summary>
/// Levels and areas are 0-based indices here, ten levels to an area, while the labels show them
/// 1-based. pCompleted is the index of the furthest level won, not a count: 12 means that levels 0
/// to 12 are won and 13 is open.
/// </summary>
public sealed class LevelMapTests
{
    // ---------------------------------------------------------------- open, lock, stars and flag

    [Theory]
    // A fresh profile: levels 0 and 1 open, the rest locked.
    [InlineData(0, 100, 0, true)]
    [InlineData(0, 100, 1, true)]
    [InlineData(0, 100, 2, false)]
    // After levels 0 to 12: levels 0 to 13 open.
    [InlineData(12, 100, 13, true)]
    [InlineData(12, 100, 14, false)]
    [InlineData(12, 100, 0, true)]
    // A set of 4 levels: nothing at or past its end opens, even one past the furthest win.
    [InlineData(0, 4, 1, true)]
    [InlineData(3, 4, 3, true)]
    [InlineData(3, 4, 4, false)]
    [InlineData(12, 4, 13, false)]
    public void A_level_is_open_up_to_one_past_the_furthest_win_and_only_inside_the_set(int pCompleted, int pTotal, int pLevel, bool pOpen) =>
        Assert.Equal(pOpen, LevelButtonSpawner.IsOpen(pLevel, pCompleted, pTotal));

    /// <summary>
    /// The flag's area is the furthest win divided by ten, rounded down: 9 gives area 0, 10 gives
    /// area 1 and 99 gives area 9. An expected area of -1 equals no index in the loop, so it
    /// demands that all areas are without a flag.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 0)]
    [InlineData(12, 100, 1)]
    [InlineData(9, 100, 0)]
    [InlineData(10, 100, 1)]
    [InlineData(99, 100, 9)]
    [InlineData(12, 4, -1)] // area 1 holds no level of a 4-level set: no flag anywhere
    [InlineData(3, 4, 0)]
    public void The_flag_is_on_the_area_of_the_furthest_level_won_when_that_area_holds_levels(int pCompleted, int pTotal, int pFlagArea)
    {
        for (var a = 0; a < MapMenu.AreaCount; a++) Assert.Equal(a == pFlagArea, MapMenu.AreaHasFlag(a, pCompleted, pTotal));
    }

    [Fact]
    public void After_levels_0_to_12_the_map_flags_area_1_shows_saved_stars_and_locks_what_is_not_open()
    {
        using var aRig = new MetaRig(LevelMapScene(), MetaRig.Save(pCurLevel: 13, pCompleted: 12), pLevels: 30);
        var aMap = aRig.Find<MapMenu>();
        // Gives the screen time to fade in and build all ten level pages, which are added over
        // several frames.
        aRig.Host.StepSeconds(1.5f);
        for (var a = 0; a < MapMenu.AreaCount; a++)
        {
            // The gate buttons follow one another in the enum, so the area number is added to the
            // first one's id.
            var aButton = aMap.mUIElements[(int)Ids.BtnVillageGate + a]!;
            Assert.Equal(a == 1, aButton.Find(MapMenu.FlagName)!.GetComponent<CanvasGroup>()!.Alpha > 0.99f);
            // A 30-level set fills areas 0 to 2 only.
            Assert.Equal(a <= 2, aButton.GetComponent<Button>()!.Interactable);
        }
        var aSpawner = aRig.Find<LevelButtonSpawner>();
        // Buttons exist for all ten areas even though the set has only 30 levels; those past the
        // set are merely locked.
        Assert.Equal(100, aSpawner.mLevelButtons.Count);
        for (var l = 0; l < 100; l++)
        {
            var aLevel = aSpawner.mLevelButtons[l];
            var aOpen = l <= 13;
            Assert.Equal(aOpen, aLevel.GetComponent<Button>()!.Interactable);
            // The number is the last word of the label, whatever stands before it: level 13 shows
            // 14.
            Assert.Equal((l + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), aLevel.LevelNumber!.Text.Split(' ')[^1]);
            var aStars = aLevel.StarsAchieved.Count(s => s!.ActiveSelf);
            // The save gives three stars to each won level divisible by three (0, 3, 6, 9, 12) and
            // two to the other won ones. Level 13 is open but not won, so it has none.
            Assert.Equal(l > 12 ? 0 : l % 3 == 0 ? 3 : 2, aStars);
            // Colour 2 is for locked levels, 1 for three stars and 0 for other open ones; level
            // 13, open without stars, takes colour 0.
            var aColour = !aOpen ? aLevel.BgImgCol[2] : aStars == 3 ? aLevel.BgImgCol[1] : aLevel.BgImgCol[0];
            Assert.Equal(aColour, aLevel.BgImage!.Color);
        }
    }

    private static string LevelMapScene() => Game.Scenes.LevelMapScene.SceneName;

    // ---------------------------------------------------------------- labels and paging

    [Fact]
    public void Level_numbers_and_the_area_title_are_1_based()
    {
        using var aRig = new MetaRig(LevelMapScene(), MetaRig.Save(0, 0));
        var aSpawner = aRig.Find<LevelButtonSpawner>();
        // Opening an area builds all the pages at once, so both the first and the last label can
        // be read without stepping a frame.
        aSpawner.OnClickMainLevelButton(1);
        Assert.Equal("Level 1", aSpawner.mLevelButtons[0].LevelNumber!.Text);
        Assert.Equal("Level 100", aSpawner.mLevelButtons[99].LevelNumber!.Text);
        Assert.Equal("Path to the Witch's Hut (Level 2)", aSpawner.MainLevelText!.Text);
    }

    [Theory]
    [InlineData(false)] // left to the frames: a page a frame, all ten before the screen has faded in (0.5 s)
    [InlineData(true)] // an area opened on the first frame: every page at once, as the dialog shows them
    public void The_level_pages_are_built_a_page_a_frame_while_the_map_fades_in_or_all_at_once_when_an_area_opens(bool pOpenAtOnce)
    {
        using var aRig = new MetaRig(LevelMapScene(), MetaRig.Save(pCurLevel: 13, pCompleted: 12), pLevels: 30);
        var aSpawner = aRig.Find<LevelButtonSpawner>();
        // Only a page or two may exist by the time the rig is ready; more would mean that the
        // pages were not spread over the frames.
        Assert.True(aSpawner.mLevelButtons.Count <= 2 * MapMenu.AreaCount, $"{aSpawner.mLevelButtons.Count} buttons on the map's first frames");
        if (pOpenAtOnce)
        {
            // Area 3 begins at level 30, past this 30-level set, and opening it still builds each
            // page.
            aSpawner.OnClickMainLevelButton(3);
            Assert.Equal(100, aSpawner.mLevelButtons.Count);
        }
        var aLast = aSpawner.mLevelButtons.Count;
        for (var f = 0; f < 30; f++)
        {
            aRig.Host.Step();
            var aNow = aSpawner.mLevelButtons.Count;
            // At most one page of ten buttons may be added per frame; AreaCount serves as that
            // bound because it is ten as well. When the area was opened at once, the count already
            // stands at 100 and each step adds nothing.
            Assert.InRange(aNow - aLast, 0, MapMenu.AreaCount);
            aLast = aNow;
        }
        Assert.Equal(100, aLast);

        // Each page holds its area's ten levels in order, the pages side by side in area order; only the open levels
        // (13 won, so 0 to 13) take clicks.
        var aPages = aSpawner.Object.Children;
        Assert.Equal(MapMenu.AreaCount, aPages.Count);
        for (var a = 0; a < MapMenu.AreaCount; a++)
        {
            Assert.Equal(a * Game.Scenes.LevelMapScene.PageWidth, RectTransform.Of(aPages[a]).AnchoredPosition.X, 0.01f);
            var aButtons = new List<LevelButton>();
            // Inactive objects are included so that the check does not depend on what is being
            // shown. Page 3, for example, must hold Level31 to Level40.
            aPages[a].GetComponentsInChildren(aButtons, pIncludeInactive: true);
            Assert.Equal(Enumerable.Range(a * 10 + 1, 10).Select(static l => $"Level{l}"), aButtons.Select(static b => b.Object.Name));
        }
        Assert.Equal(Enumerable.Range(1, 100).Select(static l => $"Level{l}"), aSpawner.mLevelButtons.Select(static b => b.Object.Name));
        Assert.Equal(14, aSpawner.mLevelButtons.Count(static b => b.GetComponent<Button>()!.Interactable));
    }

    [Fact]
    public void Paging_stops_at_both_ends_without_a_sound_and_locks_the_buttons_for_0_32_s()
    {
        using var aRig = new MetaRig(LevelMapScene(), MetaRig.Save(0, 0));
        var aSpawner = aRig.Find<LevelButtonSpawner>();
        aSpawner.OnClickMainLevelButton(0);
        aRig.Host.StepSeconds(1f);
        // Taken after the dialog has had a second to settle, so that any later change of position
        // comes from paging alone.
        var aStart = aSpawner.Object.LocalPosition.X;
        var aClicks = ClickSounds(aRig);
        aSpawner.OnScrollLeft();
        aRig.Host.Step();
        // At the first area a scroll to the left must leave the area, the strip's position and the
        // number of click sounds as they were.
        Assert.Equal((0, aStart, aClicks), (aSpawner.aCurrentMainLevel, aSpawner.Object.LocalPosition.X, ClickSounds(aRig)));

        aSpawner.OnScrollRight();
        Assert.Equal(1, aSpawner.aCurrentMainLevel);
        Assert.All(aSpawner.mScrollButtons, b => Assert.False(b!.Interactable));
        // The lock is probed from both sides of 0.32 s: still on after 0.3 s, off again after 0.35
        // s.
        aRig.Host.StepSeconds(0.3f);
        Assert.All(aSpawner.mScrollButtons, b => Assert.False(b!.Interactable));
        aRig.Host.StepSeconds(0.05f);
        Assert.All(aSpawner.mScrollButtons, b => Assert.True(b!.Interactable));
        // One page to the right moves the strip left by exactly one scroll length from where it
        // rested.
        Assert.Equal(aStart - aSpawner.aScrollLength, aSpawner.Object.LocalPosition.X, 1);

        aSpawner.OnClickMainLevelButton(9);
        // Counted anew, since the successful scroll and the opening of area 9 may have added
        // clicks of their own.
        aClicks = ClickSounds(aRig);
        aSpawner.OnScrollRight();
        aRig.Host.Step();
        Assert.Equal((9, aClicks - 0), (aSpawner.aCurrentMainLevel, ClickSounds(aRig)));
    }

    /// <summary>
    /// Counts the click sounds started on the rig's host so far, so a test compares two readings
    /// instead of expecting a fixed number.
    /// </summary>
    private static int ClickSounds(MetaRig pRig) => Game.Tests.Audio.AudioKit.Starts(pRig.Host, SoundIds.UiButtonClickBig).Count;

    // ---------------------------------------------------------------- choosing and starting

    [Fact]
    public void Choosing_a_lower_level_writes_it_to_the_save_at_once_and_the_timeless_start_begins_it_half_a_second_later()
    {
        using var aRig = new MetaRig(LevelMapScene(), MetaRig.Save(pCurLevel: 13, pCompleted: 12));
        var aSpawner = aRig.Find<LevelButtonSpawner>();
        aSpawner.OnClickMainLevelButton(0);
        // The levels dialog has to fade in before its buttons take clicks; the two checks below
        // tell a button that was not ready from a click that did nothing.
        aRig.Host.StepSeconds(0.6f);
        var aTarget = aSpawner.mLevelButtons[4].Object;
        Assert.True(aTarget.ActiveInHierarchy, "active");
        Assert.True(aTarget.GetComponent<Button>()!.IsInteractable(), "interactable " + aSpawner.AllLevelsPanel!.Alpha + " " + RectTransform.Of(aTarget).WorldRect);
        aRig.Click(aTarget);
        Assert.Equal(4, GameManagerNx.GetCurrentLevel());
        // Read straight after the click, with no further frames, which shows that the choice is
        // written at once and not when the level starts.
        Assert.Equal(4, aRig.SavedFile!.mCurLevel);
        Assert.Equal(4, GameManagerNx.GetCurrentLevel());
        var aInfo = aRig.Find<LevelInfoPanel>();
        Assert.True(aInfo.Object.ActiveSelf);
        Assert.Equal("Level 5", aInfo.UIObjs[(int)LevelInfoPanel.UIObjIDs.PanelHeading]!.GetComponent<Label>()!.Text);

        aRig.Host.StepSeconds(1f);
        var aMap = aRig.Find<MapMenu>();
        // The press arrives in the frame after the current one, so the delay is counted from
        // there.
        var aClickFrame = aRig.Host.Frame + 1;
        aRig.Click(aMap.mUIElements[(int)Ids.LevelInfoStartTimeless]!);
        // The timeless start removes the lose condition, so the level is played without a limit.
        Assert.Equal(GameLoseCondition.NONE, GameManagerNx.GetLoseCondition());
        aRig.Host.RunUntil(() => aRig.Bus.Events.Any(e => e.Name == "BeginGame"), 120);
        var aBegin = aRig.Bus.Events.First(e => e.Name == "BeginGame");
        Assert.Equal(0.2f, (float)aBegin.Payload!);
        // Half a second is 30 frames; 27 to 36 are accepted.
        Assert.InRange((aBegin.Frame - aClickFrame) / 60f, 0.45f, 0.6f);
    }

    // ---------------------------------------------------------------- the information dialog

    private static LevelData RuneLevel(params (int Id, int Count)[] pTargets)
    {
        // Targets become two parallel arrays in which an id and its count share an index. Repeated
        // ids are kept as given, so a test can pass a list with duplicates.
        var aLevel = FlowKit.Level();
        aLevel.mWinningCond = GameWinningCondition.MATCH_RUNES;
        aLevel.mWinningRunes = [.. pTargets.Select(t => t.Id)];
        aLevel.mWinningRuneNumber = [.. pTargets.Select(t => t.Count)];
        return aLevel;
    }

    [Fact]
    public void The_information_dialog_shows_each_level_s_own_targets_and_limit()
    {
        var aLevels = new Dictionary<int, LevelData>
        {
            [0] = RuneLevel((2, 10), (3, 15)),
            [1] = FlowKit.Level(),
            [2] = RuneLevel((2, 5), (4, 6), (2, 7)),
            [3] = RuneLevel((1, 1), (2, 2), (3, 3), (4, 4), (5, 5)),
        };
        aLevels[1].mLoseCond = GameLoseCondition.TIMED;
        // The timed limit shown is the second value: 95 s reads 01:35, and the 20 appears nowhere.
        aLevels[1].mLoseVals = [20f, 95f];
        // Levels not in the dictionary fall back to the default level, so the rest of the set
        // still has records.
        using var aRig = new MetaRig(LevelMapScene(), MetaRig.Save(0, 12), pLevel: i => aLevels.TryGetValue(i, out var l) ? l : FlowKit.Level());
        var aInfo = aRig.Find<LevelInfoPanel>();
        string Label(LevelInfoPanel.UIObjIDs pId) => aInfo.UIObjs[(int)pId]!.GetComponent<Label>()!.Text;
        // The four target slots follow one another in the enum from PanelRes1; an active slot is
        // one that shows a target.
        bool[] Slots() => [.. Enumerable.Range(0, 4).Select(j => aInfo.UIObjs[(int)LevelInfoPanel.UIObjIDs.PanelRes1 + j]!.ActiveSelf)];

        Show(aRig, 0);
        Assert.Equal([true, true, false, false], Slots());
        // The labels belong to slots, not to materials: the first target's count goes to the gold
        // label and the second's to the iron one, whichever runes they are.
        Assert.Equal(("10", "15"), (Label(LevelInfoPanel.UIObjIDs.TextGoldLeftNo), Label(LevelInfoPanel.UIObjIDs.TextIronLeftNo)));
        // The goal is the sum over the targets, 10 + 15.
        Assert.Equal(25, aInfo.mWinCondVal);
        Assert.Equal("Moves", Label(LevelInfoPanel.UIObjIDs.LoseCondition));

        Show(aRig, 1);
        Assert.Equal([true, false, false, false], Slots());
        // A level without rune targets uses a single slot, for the number of tiles to clear,
        // worked out from the same record.
        Assert.Equal(LevelInfoPanel.CountTilesToClear(aLevels[1]).ToString(System.Globalization.CultureInfo.InvariantCulture), Label(LevelInfoPanel.UIObjIDs.TextGoldLeftNo));
        Assert.Equal(("Time", "01:35"), (Label(LevelInfoPanel.UIObjIDs.LoseCondition), Label(LevelInfoPanel.UIObjIDs.LoseParamNumber)));

        // A rune id listed twice keeps its first place and takes its last count.
        Show(aRig, 2);
        Assert.Equal([true, true, false, false], Slots());
        // Rune 2 is listed with 5 and then 7, rune 4 with 6: two slots remain, rune 2 first with
        // 7, then rune 4 with 6.
        Assert.Equal(("7", "6"), (Label(LevelInfoPanel.UIObjIDs.TextGoldLeftNo), Label(LevelInfoPanel.UIObjIDs.TextIronLeftNo)));

        // More than four targets: the first four, logged once.
        Show(aRig, 3);
        // Shown a second time on purpose: the message about surplus targets must not be logged
        // again.
        Show(aRig, 3);
        Assert.Equal([true, true, true, true], Slots());
        Assert.Equal(1, aRig.Host.Console.Lines.Count(l => l.Text.Contains("rune targets; the first 4", StringComparison.Ordinal)));
    }

    private static void Show(MetaRig pRig, int pLevel)
    {
        // The current level must be set before the dialog is shown, because the dialog takes its
        // content from it. The steps afterwards let it open.
        GameManagerNx.UpdateCurrentLevel(pLevel);
        LevelInfoPanel.Show(pRig.Find<LevelInfoPanel>().Object);
        pRig.Host.StepSeconds(0.8f);
    }

    [Fact]
    public void A_current_level_without_a_record_shows_its_heading_no_goal_keeps_the_start_buttons_off_and_logs_once()
    {
        using var aRig = new MetaRig(LevelMapScene(), MetaRig.Save(0, 0), pLevels: 4);
        var aInfo = aRig.Find<LevelInfoPanel>();
        // Index 7 is past the set of four levels. The heading comes from the index alone and still
        // reads Level 8, while the goal and the targets need a record and stay empty.
        Show(aRig, 7);
        Show(aRig, 7);
        Assert.Equal("Level 8", aInfo.UIObjs[(int)LevelInfoPanel.UIObjIDs.PanelHeading]!.GetComponent<Label>()!.Text);
        Assert.Equal(string.Empty, aInfo.UIObjs[(int)LevelInfoPanel.UIObjIDs.WinCondition]!.GetComponent<Label>()!.Text);
        // With no record there is nothing to start, so all the start buttons must be off.
        Assert.All(aInfo.StartButtons, b => Assert.False(b!.Interactable));
        Assert.All(Enumerable.Range(0, 4), j => Assert.False(aInfo.UIObjs[(int)LevelInfoPanel.UIObjIDs.PanelRes1 + j]!.ActiveSelf));
        Assert.Equal(1, aRig.Host.Console.Lines.Count(l => l.Text.Contains("has no level 8", StringComparison.Ordinal)));
    }

    [Fact]
    public void Dialogs_reopened_while_they_fade_out_stay_open_and_the_information_dialog_rebuilds()
    {
        using var aRig = new MetaRig(LevelMapScene(), MetaRig.Save(0, 12));
        var aSpawner = aRig.Find<LevelButtonSpawner>();
        aSpawner.OnClickMainLevelButton(0);
        aRig.Host.StepSeconds(0.6f);
        aSpawner.OnClickClosePanel();
        // Reopens in the middle of the fade-out. The 1.5 s afterwards outlast it, so a leftover
        // step of the old closing that hides the panel would be caught.
        aRig.Host.StepSeconds(0.2f);
        aSpawner.OnClickMainLevelButton(1);
        aRig.Host.StepSeconds(1.5f);
        Assert.True(aSpawner.AllLevelsPanel!.Object.ActiveSelf);
        Assert.Equal(1f, aSpawner.AllLevelsPanel.Alpha, 3);

        var aInfo = aRig.Find<LevelInfoPanel>();
        Show(aRig, 0);
        aInfo.OnButtonClick(0);
        aRig.Host.StepSeconds(0.1f);
        // Another level is chosen during the fade-out, so the heading Level 6 proves that the
        // dialog was filled again and not just kept open with level 0's content.
        GameManagerNx.UpdateCurrentLevel(5);
        LevelInfoPanel.Show(aInfo.Object);
        aRig.Host.StepSeconds(1.5f);
        Assert.True(aInfo.Object.ActiveSelf);
        Assert.Equal("Level 6", aInfo.UIObjs[(int)LevelInfoPanel.UIObjIDs.PanelHeading]!.GetComponent<Label>()!.Text);
    }
}
