using StringBuilder = System.Text.StringBuilder;
using Game.Match3;
using Game.PlayerData;
using Game.Tests.Match3.Board;
using Game.Tests.Presentation;
using Xunit;

namespace Game.Tests.Match3.Spawner;

/// <summary>
/// A refill pass reads the spawner's tables (each id's maximum, live count and pictures, the shine) and the graphics
/// setting once and writes the counts it raised back when it ends: the maxima still hold within a pass, the table holds
/// the live runes of each id after it, and a board and a played level come out as with every rune looking them up
/// (<see cref="RuneSpawner.sLooksUpEachRune"/>).
/// </summary>
public sealed class RefillReadsTests
{
    private const int Holy = RuneIds.RUNE_HOLY_WATER;

    private static LevelData Open(string pProps, int[] pRunes, float[] pPercent, int[] pMax)
    {
        var aLevel = BoardText.Level("000\n000\n000", pProps, pTop: 5, pLeft: 5, pRunes: pRunes);
        aLevel.mAllowedNormalRunePercentages = pPercent;
        aLevel.mAllowedNormalMaxCount = pMax;
        return aLevel;
    }

    [Theory]
    // The first fill's one pass makes all nine runes (the rig finds no lines): maxima of ids 18, 21, 24 (0: none)
    [InlineData(new[] { 2, 0, 3 })]
    [InlineData(new[] { 1, 1, 7 })]
    [InlineData(new[] { 3, 3, 3 })]
    [InlineData(new[] { 0, 0, 0 })]
    [InlineData(new[] { 1, 0, 1 })]
    public void The_first_fill_keeps_each_maximum_within_its_pass_and_counts_every_rune_it_made(int[] pMax)
    {
        string Fill(bool pLooksUp, ulong pSeed) => LookingUp(pLooksUp, () =>
        {
            using var aRig = new SpawnerRig(Open("ddd\n...\n...", [18, 21, 24], [-1f, -1f, -1f], pMax), pSeed);
            aRig.Play();
            var aSpawner = aRig.Spawner;
            Assert.Equal(9, aSpawner.mRunes.Count);
            int[] aIds = [18, 21, 24];
            for (var i = 0; i < aIds.Length; i++)
            {
                var aLive = aSpawner.mRunes.Count(r => r.mRuneData.mRuneID == aIds[i]);
                if (pMax[i] > 0) Assert.True(aLive <= pMax[i], $"{aLive} runes of {aIds[i]}, at most {pMax[i]}");
                Assert.Equal(aLive, aSpawner.mRunesCurSpawnCount[aIds[i]]);
            }
            return Board(aRig) + " | " + Table(aSpawner.mRunesCurSpawnCount);
        });

        foreach (var aSeed in new ulong[] { 777, 4242, 31337 })
        {
            Assert.Equal(Fill(pLooksUp: true, aSeed), Fill(pLooksUp: false, aSeed));
        }
    }

    [Fact]
    public void Refills_in_play_offer_the_holy_water_up_to_its_maximum_and_leave_the_table_at_the_live_counts()
    {
        List<string> Run(bool pLooksUp) => LookingUp(pLooksUp, () =>
        {
            // Holy water from the left drop square, at most two at once, leaving by the bottom row; a rune of the
            // middle row taken out now and then, so the drop squares refill the board over and over.
            using var aRig = new SpawnerRig(Open("hdd\n...\nbbb", [18, 21, 24, Holy], [-1f, -1f, -1f, 20f], [0, 3, 0, 2]), 99);
            aRig.Spawner.mSpawnModifierPercent = 30f;
            aRig.Play();
            var aSpawner = aRig.Spawner;
            var aSeen = new List<string>();
            var aHoly = 0;
            for (var aFrame = 0; aFrame < 900; aFrame++)
            {
                if (aFrame % 25 == 0 && aRig.At(6, 5 + aFrame / 25 % 3).mRune is { mRuneData.mState: Rune.State.Normal } aOut) aOut.Disappear(0.2f);
                var aMade = RuneSpawner.RunesMade;
                aRig.Host.Step();
                var aLiveHoly = aSpawner.mRunes.Count(static r => r.mRuneData.mRuneID == Holy);
                Assert.True(aLiveHoly <= 2, $"{aLiveHoly} holy waters at once");
                if (RuneSpawner.RunesMade == aMade) continue;
                aHoly += aSpawner.mRunes.Count(static r => r.mRuneData.mRuneID == Holy && r.mRuneData.mState == Rune.State.Falling);
                // Right after a refill the table holds the live runes of each drawable id.
                foreach (var aId in aSpawner.mAllowedNormalRunes)
                {
                    Assert.Equal(aSpawner.mRunes.Count(r => r.mRuneData.mRuneID == aId), aSpawner.mRunesCurSpawnCount[aId]);
                }
                aSeen.Add($"{aFrame}: {Board(aRig)} | {Table(aSpawner.mRunesCurSpawnCount)} | {aSpawner.mCounterModified}");
            }
            Assert.True(aSeen.Count > 20, $"{aSeen.Count} refills");
            Assert.True(aHoly > 0, "no holy water was offered");
            return aSeen;
        });

        Assert.Equal(Run(pLooksUp: true), Run(pLooksUp: false));
    }

    [Theory]
    // level, difficulty, the player's graphics setting (above 0 the resting runes pulse)
    [InlineData(4, 0, 2)] // casual 5, the busiest: refills of tens of runes, the fireworks' at the end
    [InlineData(2, 1, 0)] // expert 3: locks tied to runes, special runes with their highlights
    public void A_level_plays_as_with_every_made_rune_looking_the_tables_up(int pLevel, int pDifficulty, int pQuality)
    {
        PlayedLevel Play(bool pLooksUp) => LookingUp(pLooksUp,
            () => PlayedLevel.Play(pLevel, pDifficulty, _ => PlrGameSettingsManager.GetPlrSettingsData().mGraphicsQuality = pQuality));

        PlayedLevel.AssertSame(Play(pLooksUp: true), Play(pLooksUp: false));
    }

    /// <summary>Runs <paramref name="pRun"/> with every made rune looking the tables up, or with a pass reading them once.</summary>
    private static T LookingUp<T>(bool pLooksUp, Func<T> pRun)
    {
        RuneSpawner.sLooksUpEachRune = pLooksUp;
        try
        {
            return pRun();
        }
        finally
        {
            RuneSpawner.sLooksUpEachRune = false;
        }
    }

    /// <summary>Each square's rune as "id:modifiers:state:scale:quality", row by row.</summary>
    private static string Board(SpawnerRig pRig)
    {
        var aText = new StringBuilder();
        foreach (var aSquare in pRig.Grid)
        {
            var aRune = aSquare?.mRune;
            aText.Append(aRune is null ? "." : FormattableString.Invariant(
                $"{aRune.mRuneData.mRuneID}:{aRune.mRuneData.mFlags}:{aRune.mRuneData.mState}:{aRune.Object.LocalScale.X:0.###}:{aRune.mGraphicsQuality}")).Append(' ');
        }
        return aText.ToString();
    }

    private static string Table(Dictionary<int, int> pTable) =>
        string.Join(" ", pTable.OrderBy(static e => e.Key).Select(static e => $"{e.Key}={e.Value}"));
}
