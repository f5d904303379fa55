using System.Text;
using Engine;
using Game.PlayerData;
using Game.Match3;
using Game.Tests.Match3.Board;
using Game.Tests.Match3.Play;
using Xunit;

namespace Game.Tests.Match3.Spawner;

/// <summary>
/// The spawner's live counts before a refill: each drawable id counts its live runes afresh, any other id the table
/// holds adds its live runes to what it had, and the matchers are counted; counted by id first or rune by rune, the
/// table and the play come out the same.
/// </summary>
public sealed class RuneStatsTests
{
    private const uint Vertical = RuneModifiers.RUNEMODIF_VERT_MATCHER, Horizontal = RuneModifiers.RUNEMODIF_HORIZ_MATCHER;

    [Theory]
    // the nine runes' ids, the first runes' modifiers, the table's other entries before ("id=value"), the table after, matchers
    [InlineData(new[] { 18, 18, 18, 21, 21, 24, 24, 24, 24 }, new uint[0], "", "18=3 21=2 24=4", 0)]
    // holy water and an id past the game's last both have entries: they add to them; a bomb has none and stays out
    [InlineData(new[] { 18, 18, 21, 21, 21, 6, 6, 3, 70 }, new[] { Vertical, Horizontal }, "6=5 70=2", "6=7 18=2 21=3 24=0 70=3", 2)]
    // the last id counted by id, the first past it, and a negative one
    [InlineData(new[] { 53, 53, 53, 54, 54, -4, -4, -4, 24 }, new[] { Vertical | Horizontal, 0u, Vertical }, "53=10 54=0 -4=1", "-4=4 18=0 21=0 24=1 53=13 54=2", 2)]
    // a matcher flag beside other modifiers still counts; a bomb modifier alone does not
    [InlineData(new[] { 21, 21, 21, 21, 21, 21, 21, 21, 21 }, new[] { RuneModifiers.RUNEMODIF_BOMB, Horizontal | RuneModifiers.RUNEMODIF_BOMB }, "", "18=0 21=9 24=0", 1)]
    public void The_counts_are_the_live_runes_of_each_id_either_way(int[] pIds, uint[] pModifiers, string pOthers, string pAfter, int pMatchers)
    {
        using var aRig = new SpawnerRig(BoardText.Level("000\n000\n000", "ddd\n...\n...", pTop: 5, pLeft: 5, pRunes: [18, 21, 24]));
        aRig.Play();
        aRig.Settle();
        var aSpawner = aRig.Spawner;
        Assert.Equal(pIds.Length, aSpawner.mRunes.Count);
        for (var i = 0; i < pIds.Length; i++)
        {
            aSpawner.mRunes[i].mRuneData.mRuneID = pIds[i];
            aSpawner.mRunes[i].mRuneData.mFlags = i < pModifiers.Length ? pModifiers[i] : 0u;
        }
        foreach (var aEntry in pOthers.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var aParts = aEntry.Split('=');
            aSpawner.mRunesCurSpawnCount[int.Parse(aParts[0])] = int.Parse(aParts[1]);
        }
        var aBefore = new Dictionary<int, int>(aSpawner.mRunesCurSpawnCount);

        foreach (var aRuneByRune in new[] { false, true })
        {
            aSpawner.mRunesCurSpawnCount.Clear();
            foreach (var (aId, aValue) in aBefore) aSpawner.mRunesCurSpawnCount[aId] = aValue;
            aSpawner.mCounterModified = 99;
            RuneSpawner.sCountsRuneByRune = aRuneByRune;
            try
            {
                aSpawner.UpdateRuneStats();
            }
            finally
            {
                RuneSpawner.sCountsRuneByRune = false;
            }
            Assert.Equal(pAfter, Table(aSpawner.mRunesCurSpawnCount));
            Assert.Equal(pMatchers, aSpawner.mCounterModified);
        }
    }

    [Fact]
    public void The_seeded_play_draws_and_counts_the_same_counted_rune_by_rune()
    {
        var aById = Play(pRuneByRune: false);
        var aRuneByRune = Play(pRuneByRune: true);
        Assert.Equal(aRuneByRune, aById);
    }

    /// <summary>Four swaps of the busiest level: after each, the board's runes, the score, the live counts and the matchers.</summary>
    private static List<string> Play(bool pRuneByRune)
    {
        RuneSpawner.sCountsRuneByRune = pRuneByRune;
        using var aRuntime = BusiestLevelPlay.Open();
        try
        {
            var aSeen = new List<string>();
            var aSwap = new SquareInfo[2];
            var aSpawner = RuneSpawner._mInstance!;
            var aRefills = aSpawner.RunesDone;
            for (var aMove = 0; aMove < 4; aMove++)
            {
                BusiestLevelPlay.Swap(aRuntime, aSwap);
                var aText = new StringBuilder();
                foreach (var aSquare in BoardManager.GetBoardGrid()!)
                {
                    var aRune = aSquare?.mRune;
                    aText.Append(aRune is null ? "." : $"{aRune.mRuneData.mRuneID}:{aRune.mRuneData.mFlags}").Append(' ');
                }
                aText.Append(PlayStatsManagerNx.GetPlayStats()!.mScore).Append(" | ").Append(Table(aSpawner.mRunesCurSpawnCount))
                    .Append(" | ").Append(aSpawner.mCounterModified);
                aSeen.Add(aText.ToString());
            }
            // The play refilled the board: the counts were taken again on the way.
            Assert.True(aSpawner.RunesDone - aRefills > 10, "the swaps cleared too few runes to refill");
            return aSeen;
        }
        finally
        {
            RuneSpawner.sCountsRuneByRune = false;
            StaticState.ResetAll();
        }
    }

    private static string Table(Dictionary<int, int> pTable) =>
        string.Join(" ", pTable.OrderBy(static e => e.Key).Select(static e => $"{e.Key}={e.Value}"));
}
