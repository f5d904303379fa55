using Engine.Resources;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Game.Meta.Map;
using Game.Meta.Tower;
using Game.Meta.Village;
using Game.Scenes;
using Norvex;
using Game.Tests.GameFlow;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Meta;

/// <summary>
/// The meta screens against a campaign of a hundred levels per list: the tower's sections, the map's areas and the
/// village dialogues agree on ten areas of ten and offer no level the set has no record for; the last dialogue runs
/// before the last area; and the village's repairs are paid in materials the game's set can bring in.
/// </summary>
public sealed class CampaignMetaTests(ITestOutputHelper pOutput)
{
    private const int Campaign = 100;
    private const int LevelsPerArea = 10;

    [Fact]
    public void On_a_hundred_level_set_the_tower_sections_are_the_maps_areas_and_end_on_the_last_level()
    {
        using var aRig = new MetaRig("Tower", MetaRig.Save(pCurLevel: 57, pCompleted: 56), pLevels: Campaign);
        Assert.Equal(Campaign, GameManagerNx.GetTotalLevels());
        Assert.Equal(MapMenu.AreaCount, TowerScrollData.GetTowerSize());
        for (var aLevel = 0; aLevel < Campaign; aLevel++)
        {
            var aEntry = TowerScrollData.GetTowerScrollData(aLevel);
            Assert.Equal(aLevel / LevelsPerArea, aEntry.mTowerLevelIx);
            // A tenth of the section per level, in order.
            Assert.Equal((aLevel % LevelsPerArea + 1) / 10f, aEntry.mFillEnd, 5);
            Assert.True(LevelButtonSpawner.IsOpen(aLevel, Campaign - 1, Campaign));
        }
        for (var aArea = 0; aArea < MapMenu.AreaCount; aArea++)
        {
            Assert.True(MapMenu.AreaHasLevels(aArea, Campaign));
            Assert.Equal(aArea * LevelsPerArea + LevelsPerArea - 1, TowerScrollData.GetLevelFromTowerIx(aArea));
        }
        // Nothing past the set: no tower entry and no open level.
        Assert.Equal(-1, TowerScrollData.GetTowerScrollData(Campaign).mTowerLevelIx);
        Assert.False(LevelButtonSpawner.IsOpen(Campaign, Campaign, Campaign));
        Assert.Equal("LEVEL 58", aRig.Find<TowerSceneManager>().mText!.Text);
        Assert.Empty(aRig.Host.Errors());
    }

    [Fact]
    public void On_a_hundred_level_set_the_last_village_dialogue_runs_at_level_91_and_none_follows_the_end()
    {
        using (var aRig = new MetaRig("Village", MetaRig.Save(pCurLevel: 90, pCompleted: 89, pCutsceneIx: 9), pLevels: Campaign))
        {
            var aCutscenes = aRig.Find<Cutscenes>();
            // Every dialogue lies on the first level of an area of the set, the last on the last area's first.
            Assert.Equal(Enumerable.Range(0, MapMenu.AreaCount).Select(static a => a * LevelsPerArea), aCutscenes.mCutsceneData.Select(static d => d.mTriggerLevel));
            Assert.True(aCutscenes.CutsceneRunning());
            Assert.Equal(9, aCutscenes.mCurrentLevel);
            Assert.Equal(10, aRig.SavedFile!.mCutsceneIx);
        }
        // The set won through: the ending flag is up and every dialogue has been shown, so the village stays quiet.
        var aDone = MetaRig.Save(pCurLevel: 0, pCompleted: Campaign - 1, pCutsceneIx: 10);
        aDone.mPlayerStats.mShowGameEndingCutscene = true;
        using var aEnd = new MetaRig("Village", aDone, pLevels: Campaign);
        Assert.False(aEnd.Find<Cutscenes>().CutsceneRunning());
        Assert.Equal(10, aEnd.SavedFile!.mCutsceneIx);
        Assert.Empty(aEnd.Host.Errors());
    }

    /// <summary>The materials removed coloured runes bring in: ids 18 to 20 gold, 21 to 23 wood, 24 to 26 stone, 27 to 29 iron.</summary>
    private static int MaterialOf(int pRune) => pRune switch
    {
        >= 18 and <= 20 => GenDefs.RES_GOLD,
        >= 21 and <= 23 => GenDefs.RES_WOOD,
        >= 24 and <= 26 => GenDefs.RES_STONE,
        >= 27 and <= 29 => GenDefs.RES_IRON,
        _ => -1,
    };

    [Fact]
    public void Every_material_the_repairs_ask_for_comes_from_a_rune_the_campaign_spawns()
    {
        using var aHost = new TestHost();
        aHost.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        var aSet = LevelSetFile.Read(aHost.Runtime.Resources.LoadText(LogoScene.LevelSetPath)!, LogoScene.LevelSetPath);
        var aRepairs = aHost.Spawn<TowerRepairManager>("TowerRepairManager").mInfo.mTowerRepairInfo;
        Assert.NotEmpty(aRepairs);
        string[] aNames = ["gold", "iron", "wood", "stone"];
        var aCosts = new long[4];
        foreach (var aRecord in aRepairs)
        {
            aCosts[GenDefs.RES_GOLD] += aRecord.mGoldRequired.Sum();
            aCosts[GenDefs.RES_IRON] += aRecord.mIronRequired.Sum();
            aCosts[GenDefs.RES_WOOD] += aRecord.mWoodRequired.Sum();
            aCosts[GenDefs.RES_STONE] += aRecord.mStoneRequired.Sum();
        }
        var aLevels = aSet.mLevels0!.Concat(aSet.mLevels1!).Where(static l => l.mGamePlayMode == GameTypes.MATCH3).ToList();
        var aBringing = new int[4];
        foreach (var aLevel in aLevels)
        {
            foreach (var aMaterial in (aLevel.mAllowedNormalRunes ?? []).Select(MaterialOf).Where(static m => m >= 0).Distinct())
                aBringing[aMaterial]++;
        }
        for (var r = 0; r < 4; r++)
            pOutput.WriteLine($"{aNames[r]}: the repairs cost {aCosts[r]} ({aCosts[r] / 10} runes removed); {aBringing[r]} of {aLevels.Count} match-3 levels spawn a rune of it");
        // Only the campaign is held to it: the small set the game shipped with before brings in gold and iron alone.
        if (aSet.mLevels0!.Length < Campaign) return;
        for (var r = 0; r < 4; r++)
        {
            if (aCosts[r] > 0) Assert.True(aBringing[r] > 0, $"the repairs ask for {aCosts[r]} {aNames[r]}, and no match-3 level spawns a rune that brings it in");
        }
    }
}
