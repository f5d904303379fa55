/*
 * Checks the village screen: the rolling resource counters, the repair panel with its cost table,
 * and the story dialogues. Screen tests plant a save through MetaRig, step past the entrance, act
 * by clicks, events or direct calls, and then read labels, audio starts and the saved file.
 * QuietSave keeps dialogues away from tests of the other parts, and RepairRig adds repair levels
 * and, on request, a fixed cost table. The rules in ClampLevel, DialogueDue and Validate are
 * called directly. Order in time matters, since the counters and the repair panel respond only
 * once the menu bar has come in.
 */
using Engine;
using Engine.UI;
using Game.Framework;
using Game.Meta.Map;
using Game.Meta.Village;
using Game.PlayerData;
using Game.Tests.Audio;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;
using Ids = Game.Meta.Village.VillageScreen.UIIDs;

namespace Game.Tests.Meta;

public sealed class VillageTests
{
    private const string Scene = "Village";

    /// <summary>A save at level 5 with every dialogue up to the next one shown (none is due there).</summary>
    private static PlayerSaveDataNx QuietSave(params int[] pResources) => MetaRig.Save(pCurLevel: 5, pCompleted: 4, pCutsceneIx: 1, pResources);

    /// <summary>
    /// Adds the resource index to the first counter's id, so the four ids must stay consecutive and
    /// in the order of mResources: gold, iron, wood, stone.
    /// </summary>
    private static string CounterText(MetaRig pRig, int pResource) =>
        pRig.Find<VillageScreen>().mUIElements[(int)Ids.GoldCountText + pResource]!.GetComponentInChildren<Label>(true)!.Text;

    [Fact]
    public void The_counters_roll_from_0_to_the_stock_a_second_after_the_menu_bar_and_the_rolling_sound_follows_them()
    {
        using var aRig = new MetaRig(Scene, QuietSave(350, 40, 0, 90));
        var aScreen = aRig.Find<VillageScreen>();
        // The bar slides in over 0.3 s after 0.6 s; the counters wait 1 s from its start.
        aRig.Host.StepSeconds(0.9f);
        // At 0.6 + 0.3 = 0.9 s the bar has just arrived and the counters are still waiting, so
        // neither number nor sound may have started.
        Assert.Equal(0f, aScreen.ShownCount(0));
        Assert.Empty(AudioKit.Starts(aRig.Host, SoundIds.ScoreScroll));
        aRig.Host.RunUntil(() => aScreen.ShownCount(0) > 0f, 120);
        var aFirst = aRig.Host.Frame;
        Assert.Single(AudioKit.Starts(aRig.Host, SoundIds.ScoreScroll));
        // The sound field becomes null when the roll is over, so it serves as the end mark here
        // and in the tests below.
        aRig.Host.RunUntil(() => aScreen.mCounterUpdateSfx is null, 180);
        var aSeconds = (aRig.Host.Frame - aFirst) / 60f;
        Assert.InRange(aSeconds, 0.9f, 1.2f);
        Assert.Equal(("350", "40", "0", "90"), (CounterText(aRig, 0), CounterText(aRig, 1), CounterText(aRig, 2), CounterText(aRig, 3)));
        Assert.False(AudioManager.IsPlaying(SoundIds.ScoreScroll));
    }

    [Theory]
    [InlineData(1, false)] // a stock of 1 settles at once
    [InlineData(2, true)] // a stock of 2 rolls up
    public void A_stock_of_1_settles_at_once_and_a_stock_of_2_rolls(int pStock, bool pRolls)
    {
        using var aRig = new MetaRig(Scene, QuietSave(pStock, 0, 0, 0));
        var aScreen = aRig.Find<VillageScreen>();
        // Runs to the end of the wait instead of for a fixed time, then one frame into the roll.
        // That is where the cases differ: a stock of 1 is already shown in full, while 2 is still
        // below its value.
        aRig.Host.RunUntil(() => aScreen.mWaitTime >= aScreen.mWaitLimit, 200);
        aRig.Host.Step();
        Assert.Equal(pRolls, aScreen.ShownCount(0) < pStock);
        aRig.Host.StepSeconds(1.5f);
        Assert.Equal(pStock.ToString(System.Globalization.CultureInfo.InvariantCulture), CounterText(aRig, 0));
    }

    [Theory]
    [InlineData(1000, "1000")]
    [InlineData(65536, "65536")]
    [InlineData(1234567, "1234567")]
    [InlineData(int.MaxValue, "2147483647")]
    public void A_large_stock_rolls_and_ends_showing_its_value_in_plain_digits(int pStock, string pShown)
    {
        // The large value sits in the first and the last counter with zeros between, so a counter
        // showing its neighbour's stock would be noticed.
        using var aRig = new MetaRig(Scene, QuietSave(pStock, 0, 0, pStock));
        var aScreen = aRig.Find<VillageScreen>();
        aRig.Host.RunUntil(() => aScreen.ShownCount(0) > 0f, 200);
        // Half a second falls inside the roll of about 1 s, so the final digits must not be there
        // yet.
        aRig.Host.StepSeconds(0.5f);
        Assert.NotEqual(pShown, CounterText(aRig, 0));
        aRig.Host.RunUntil(() => aScreen.mCounterUpdateSfx is null, 180);
        Assert.Equal((pShown, "0", "0", pShown), (CounterText(aRig, 0), CounterText(aRig, 1), CounterText(aRig, 2), CounterText(aRig, 3)));
    }

    [Fact]
    public void Rolling_counters_make_no_garbage_whatever_their_values()
    {
        // The stocks have 6, 5, 4 and 7 digits, so labels of different lengths are measured
        // together.
        using var aRig = new MetaRig(Scene, QuietSave(123456, 98765, 5000, 1000000));
        var aScreen = aRig.Find<VillageScreen>();
        // The first frames of the roll start the label pops and the rolling sound; the roll then takes about 1 s.
        aRig.Host.RunUntil(() => aScreen.ShownCount(0) > 0f, 200);
        aRig.Host.Step(3);
        var aFrom = CounterText(aRig, 3);

        var aBytes = Engine.Tests.Harness.Allocations.LeastOverFrames(aRig.Host, 10, 4);

        // Still rolling after the measured frames, and the labels moved on during them.
        Assert.True(aScreen.ShownCount(3) < 1000000f);
        Assert.NotNull(aScreen.mCounterUpdateSfx);
        Assert.NotEqual(aFrom, CounterText(aRig, 3));
        // Zero bytes count only together with the checks above, because a roll that had already
        // ended could give zero as well.
        Assert.Equal(0L, aBytes);
    }

    // ---------------------------------------------------------------- the repair panel

    private static MetaRig RepairRig(int[] pStock, int pLevel = 0, bool pTable = false)
    {
        var aSave = QuietSave(pStock);
        // Only the forge in slot 0 takes pLevel; the other five buildings start unrepaired.
        aSave.mBuildingsRepairLevel = [pLevel, 0, 0, 0, 0, 0];
        var aRig = new MetaRig(Scene, aSave);
        // The costs gold 100, iron 50, wood 0, stone 20 for the forge.
        if (pTable)
        {
            // Replaces the shipped table, so that the expected numbers do not depend on its
            // contents. Each cost array has two entries, matching the two repairs that take a
            // building from level 0 to 2.
            var aManager = aRig.Find<TowerRepairManager>();
            aManager.mInfo = new TowerRepairManager.TowerRepairInfo();
            aManager.mInfo.mTowerRepairInfo.Add(new TowerRepairManager.TowerRepairData { mBuildingName = "Building_Forge", mGoldRequired = [100, 100], mIronRequired = [50, 50], mWoodRequired = [0, 0], mStoneRequired = [20, 20] });
            // Fills slots 1 to 5, giving six records whose ids equal their positions. The forge
            // record needs no id because the default is 0.
            for (var k = 1; k < 6; k++) aManager.mInfo.mTowerRepairInfo.Add(new TowerRepairManager.TowerRepairData { mBuildingID = k });
        }
        aRig.Host.StepSeconds(1.2f); // the bar is in: the panel may open
        return aRig;
    }

    private static TowerRepairPanel Panel(MetaRig pRig) => pRig.Find<TowerRepairPanel>();

    private static void Hover(MetaRig pRig, int pBuilding)
    {
        // Sends the enter event directly instead of moving the pointer; the half second after it
        // gives the panel time to react.
        GameEventManagerNx.EnqueueEvent(VillageBuilding.MouseEnterEvent, new object[] { pBuilding, "x" });
        pRig.Host.StepSeconds(0.5f);
    }

    [Fact]
    public void The_repair_panel_colours_each_cost_by_the_stock_and_wires_the_button_only_when_all_four_suffice()
    {
        using var aRig = RepairRig([350, 40, 0, 90], pTable: true);
        var aScreen = aRig.Find<VillageScreen>();
        var aPanel = Panel(aRig);
        Hover(aRig, 0); // the first enter after the start is ignored
        Assert.False(aPanel.Object.ActiveSelf);
        Hover(aRig, 0);
        Assert.True(aPanel.Object.ActiveSelf);
        Assert.Equal(0.2f, aScreen.aCurrentImages[0]!.GetComponent<Image>()!.Color.A, 3);
        var aColours = aPanel.ResourcesCountText.Select(l => l!.Color).ToArray();
        // Colour 1 marks a cost the stock covers and colour 2 one it does not: 350 covers 100, 40
        // falls short of 50, 0 covers 0 and 90 covers 20. The one shortage is enough to disable
        // the button.
        Assert.Equal([aPanel.mColors[1], aPanel.mColors[2], aPanel.mColors[1], aPanel.mColors[1]], aColours);
        Assert.Equal(["100", "50", "0", "20"], aPanel.ResourcesCountText.Select(l => l!.Text).ToArray());
        Assert.Equal("Forge\nLevel 0", aPanel.BuildingNameText!.Text);
        Assert.Equal("Not enough resources", aPanel.mTextRequiredResources!.Text);
        Assert.False(aPanel.RepairButton!.Interactable);
        // The caption is emptied too, so the shortage text is what tells the player why nothing
        // can be pressed.
        Assert.Equal(string.Empty, aPanel.RepairButton.Object.GetChild(0).GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_repair_spends_the_costs_raises_the_level_and_is_read_back_from_the_saved_file_and_a_full_repair_shows_the_end()
    {
        // Iron is 60 here against a cost of 50, so all four stocks suffice.
        using var aRig = RepairRig([350, 60, 0, 90], pTable: true);
        var aPanel = Panel(aRig);
        Hover(aRig, 0);
        Hover(aRig, 0);
        Assert.True(aPanel.RepairButton!.Interactable);
        Assert.Equal("Repair", aPanel.RepairButton.Object.GetChild(0).GetComponent<Label>()!.Text);
        Assert.Equal("Repair Forge?\nLevel 0", aPanel.BuildingNameText!.Text);
        aPanel.RepairButton.OnClick.Invoke();
        var aSaved = aRig.SavedFile!;
        // Each cost is taken off its own stock: 350 - 100, 60 - 50, 0 - 0 and 90 - 20.
        Assert.Equal([250, 10, 0, 70], aSaved.mResources.Take(4).ToArray());
        Assert.Equal(1, aSaved.mBuildingsRepairLevel[0]);
        Assert.Single(AudioKit.Starts(aRig.Host, SoundIds.MagicBuildingRepair).Take(1));

        aRig.Host.StepSeconds(1.5f);
        // The first repair left 10 iron, too little for another 50. The stock is raised both in
        // the working save and in the screen's own counts, so that the two agree before the second
        // repair.
        FlowKit.WorkingSave.mResources[0] = 1000;
        FlowKit.WorkingSave.mResources[1] = 1000;
        FlowKit.WorkingSave.mResources[3] = 1000;
        aRig.Find<VillageScreen>().mPlrResourcesCount[0] = 1000;
        aRig.Find<VillageScreen>().mPlrResourcesCount[1] = 1000;
        aRig.Find<VillageScreen>().mPlrResourcesCount[3] = 1000;
        // One enter is enough now, because the ignored first one was used up above.
        Hover(aRig, 0);
        aPanel.RepairButton.OnClick.Invoke();
        Assert.Equal(2, aRig.SavedFile!.mBuildingsRepairLevel[0]);
        var aScreen = aRig.Find<VillageScreen>();
        // Level 2 is the last one, and reaching it swaps the building's image for the transparent
        // sprite.
        Assert.Same(aScreen.SpriteTransparent, aScreen.mVillageBuildings[0]!.GetComponent<Image>()!.Sprite);
        aRig.Host.StepSeconds(1.5f);
        Hover(aRig, 0);
        Assert.Equal("Forge\nfully repaired", aPanel.BuildingNameText.Text);
        // With no repair left there is no cost to show, so each of the count labels holds a dash
        // instead of a number.
        Assert.All(aPanel.ResourcesCountText, l => Assert.Equal("—", l!.Text));
        Assert.False(aPanel.RepairButton.Interactable);
    }

    [Fact]
    public void A_tap_on_a_building_opens_its_panel_and_a_tap_elsewhere_closes_it()
    {
        using var aRig = RepairRig([350, 60, 0, 90]);
        var aScreen = aRig.Find<VillageScreen>();
        // Uses scripted input at the building's centre, unlike Hover, so the path from pointer to
        // panel is tested as well. A single tap has to do, without a first one being ignored.
        aRig.Click(aScreen.mVillageBuildings[2]!.Find("Building")!);
        aRig.Host.StepSeconds(0.4f);
        Assert.True(Panel(aRig).Object.ActiveSelf);
        aRig.Click(aScreen.mUIElements[(int)Ids.MapBtn]!.Parent!);
        aRig.Host.StepSeconds(1.2f);
        Assert.False(Panel(aRig).Object.ActiveSelf);
    }

    [Fact]
    public void A_save_without_repair_levels_gets_one_0_per_building_written_at_once()
    {
        var aSave = QuietSave();
        // The null goes into the planted file, and opening the screen has to replace it.
        aSave.mBuildingsRepairLevel = null!;
        using var aRig = new MetaRig(Scene, aSave);
        // No repair or further step comes before this read, so the list must be written while the
        // screen opens.
        Assert.Equal([0, 0, 0, 0, 0, 0], aRig.SavedFile!.mBuildingsRepairLevel);
    }

    [Fact]
    public void The_table_takes_records_by_position_and_keeps_costs_within_0_and_int_max()
    {
        // The host supplies the console in which the messages from Validate are counted.
        using var aHost = FlowKit.NewHost();
        List<TowerRepairManager.TowerRepairData> aTable =
        [
            new() { mBuildingID = 1, mGoldRequired = [10, 20] },
            new() { mBuildingID = 0, mIronRequired = [5_000_000_000, -7] },
        ];
        TowerRepairManager.Validate(aTable);
        // Position wins over the stored id: the first record came with id 1 and becomes 0, but
        // keeps its own costs, as the gold check below shows.
        Assert.Equal([0, 1], aTable.Select(r => r.mBuildingID).ToArray());
        // 5,000,000,000 is above int.MaxValue, 2,147,483,647, and is cut down to it; -7 is raised
        // to 0.
        Assert.Equal([(long)int.MaxValue, 0], aTable[1].mIronRequired);
        Assert.Equal([10L, 20], aTable[0].mGoldRequired);
        // Two records out of place and two costs outside the range: four log lines.
        Assert.Equal(4, aHost.Console.Lines.Count(l => l.Text.Contains(nameof(TowerRepairManager) + ":", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_shipped_repair_table_has_one_record_per_building_in_slot_order_with_names_the_texts_know()
    {
        using var aRig = new MetaRig(Scene, QuietSave());
        var aTable = TowerRepairManager.GetTowerRepairData();
        Assert.Equal(6, aTable.Count);
        for (var k = 0; k < aTable.Count; k++)
        {
            Assert.Equal(k, aTable[k].mBuildingID);
            // The building name is a localisation key, so a renamed record needs its term in both
            // languages.
            Assert.True(aRig.Runtime.Localization.HasTerm("English", aTable[k].mBuildingName));
            Assert.True(aRig.Runtime.Localization.HasTerm("Russian", aTable[k].mBuildingName));
        }
        Assert.Empty(aRig.Host.Errors());
    }

    /// <summary>
    /// A stored level outside the range is brought to the nearer end, so a damaged or foreign value
    /// still reads as unrepaired or fully repaired.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 2)]
    public void A_stored_repair_level_reads_within_0_and_2(int pStored, int pRead) => Assert.Equal(pRead, VillageScreen.ClampLevel(pStored));

    // ---------------------------------------------------------------- dialogues

    [Theory]
    [InlineData(20, 2, false, 10, true)]
    [InlineData(0, 0, false, 10, true)]
    [InlineData(20, 1, false, 10, false)]
    [InlineData(55, 3, true, 10, true)] // the ending flag
    [InlineData(100, 10, true, 10, false)] // every dialogue shown: nothing, even with the flag
    public void A_dialogue_starts_at_its_level_or_for_the_ending_while_the_table_holds_it(int pLevel, int pIx, bool pEnding, int pCount, bool pStarts)
    {
        // Without the flag the level must equal ten times the index, not merely have passed it:
        // level 20 starts index 2 but not index 1. The flag lifts the level condition, as level 55
        // with index 3 shows. The table size overrides both: with 10 dialogues, index 10 starts
        // nothing, although level 100 is ten times 10.
        var aSave = new PlayerSaveDataNx("x") { mCutsceneIx = pIx };
        aSave.mPlayerStats.mShowGameEndingCutscene = pEnding;
        Assert.Equal(pStarts, VillageScreen.DialogueDue(aSave, pLevel, pCount));
    }

    [Fact]
    public void At_level_20_with_index_2_dialogue_2_runs_alone_stores_3_and_its_end_opens_the_level_dialog_and_brings_the_menu_back()
    {
        // Level 20 is ten times index 2, so the dialogue is due as soon as the scene opens.
        using var aRig = new MetaRig(Scene, MetaRig.Save(pCurLevel: 20, pCompleted: 19, pCutsceneIx: 2));
        var aCutscenes = aRig.Find<Cutscenes>();
        Assert.True(aCutscenes.CutsceneRunning());
        Assert.Equal(2, aCutscenes.mCurrentLevel);
        // The next index is stored when the dialogue starts, not when it ends. A player who leaves
        // halfway is therefore not shown it again, since index 3 is not due at level 20.
        Assert.Equal(3, aRig.SavedFile!.mCutsceneIx);
        var aScreen = aRig.Find<VillageScreen>();
        var aBar = aScreen.mUIElements[(int)Ids.VillageMenuPanel]!;
        aRig.Host.StepSeconds(1.5f);
        // After 1.5 s the bar would normally be in place; while a dialogue runs it stays away and
        // the repair panel is barred.
        Assert.NotEqual(VillageScene().MenuBarShown, RectTransform.Of(aBar).AnchoredPosition.Y);
        Assert.False(aScreen.mAllowDisplayRepairPanel);
        Assert.Equal(1, aRig.Host.InfosContaining("dialogue 2 starts"));

        ClickThrough(aRig, aCutscenes);
        Assert.False(aCutscenes.CutsceneRunning());
        // Still one log line, so the dialogue did not start over when it ended.
        Assert.Equal(1, aRig.Host.InfosContaining("dialogue 2 starts"));
        // The story panel gives way to the level dialog first; the menu bar returns during the
        // second after that.
        aRig.Host.StepSeconds(0.25f);
        Assert.False(aScreen.mUIElements[(int)Ids.PanelStory]!.ActiveSelf);
        Assert.True(aRig.Find<LevelInfoPanel>().Object.ActiveSelf);
        aRig.Host.StepSeconds(1f);
        Assert.Equal(VillageScene().MenuBarShown, RectTransform.Of(aBar).AnchoredPosition.Y, 1);
        Assert.True(aScreen.mAllowDisplayRepairPanel);
        // The end of the dialogue does not advance the index again, or this would read 4.
        Assert.Equal(3, aRig.SavedFile!.mCutsceneIx);

        // The dialog's start button leads to level 20.
        aScreen.OnButtonPress((int)Ids.StartBtn);
        aRig.Host.RunUntil(() => aRig.Bus.Events.Any(e => e.Name == "BeginGame"), 120);
        Assert.Equal(0.2f, (float)aRig.Bus.Events.First(e => e.Name == "BeginGame").Payload!);
        Assert.Equal(20, GameManagerNx.GetCurrentLevel());
        Assert.Empty(aRig.Host.Errors());
    }

    private static (float MenuBarShown, int _) VillageScene() => (Game.Scenes.VillageScene.MenuBarShown, 0);

    /// <summary>Clicks until the dialogue ends (each line completed, then advanced), within a frame cap.</summary>
    private static void ClickThrough(MetaRig pRig, Cutscenes pCutscenes)
    {
        // A line takes two clicks and the shipped dialogues have at most 8 lines, so about 16
        // rounds are enough. The cap of 40 stops the loop if a dialogue hangs, and the caller's
        // check that it has ended then fails.
        for (var i = 0; i < 40 && pCutscenes.CutsceneRunning(); i++)
        {
            pRig.Input.Click(new System.Numerics.Vector2(683f, 200f));
            pRig.Host.Step();
            pRig.Host.StepSeconds(0.2f);
        }
    }

    [Fact]
    public void Every_dialogue_of_the_table_is_due_at_ten_times_its_index_has_lines_ends_by_starting_the_game_and_holds_no_markup()
    {
        using var aRig = new MetaRig(Scene, QuietSave());
        var aTable = aRig.Find<Cutscenes>().mCutsceneData;
        Assert.Equal(10, aTable.Length);
        for (var k = 0; k < aTable.Length; k++)
        {
            // The trigger levels run 0, 10, 20 and so on to 90, the same rule that DialogueDue is
            // tested against.
            Assert.Equal(10 * k, aTable[k].mTriggerLevel);
            Assert.InRange(aTable[k].mDialogs.Length, 4, 8);
            // The last line carries the action that leads on to the game, so a line added to a
            // dialogue belongs before it.
            Assert.Equal(Cutscenes.ActionStartGameOnEnd, aTable[k].mDialogs[^1].mAction);
            foreach (var aLine in aTable[k].mDialogs)
            {
                foreach (var aLanguage in new[] { "English", "Russian" })
                {
                    Assert.True(aRig.Runtime.Localization.HasTerm(aLanguage, aLine.mSpeechText), aLine.mSpeechText);
                    if (aLine.mSpeakerName.Length > 0) Assert.True(aRig.Runtime.Localization.HasTerm(aLanguage, aLine.mSpeakerName));
                }
                // The placeholder has angle brackets of its own, so it is taken out before the
                // search for markup.
                var aText = aRig.Runtime.Localization.Translate(aLine.mSpeechText)!.Replace(Game.Meta.Story.PlayerNameText.Placeholder, "", StringComparison.Ordinal);
                Assert.DoesNotContain('<', aText);
                // A line has both a speaker name and a picture, or neither.
                Assert.Equal(aLine.mSpeakerName.Length == 0, aLine.mSpeakerImg is null);
            }
        }
        Assert.Contains(aTable, d => d.mDialogs.Any(l => l.mAction == Cutscenes.ActionShakeScreen));
    }
}
