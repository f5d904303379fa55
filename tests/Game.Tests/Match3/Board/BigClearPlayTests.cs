using Engine;
using Game.Match3;
using Game.Tests.Presentation;
using Xunit;

namespace Game.Tests.Match3.Board;

/// <summary>
/// A level played by the level bot to its end, the fireworks included, with the board's list of locks kept while no
/// lock comes or goes and the destroyed components left in the runtime's list of all components until a batch of them
/// has gathered, against the same level with the locks listed again after every change of a square and that list
/// cleared at the end of every frame that destroyed a component: every frame draws the same commands, the same sounds
/// start in the same frames, the level's events and its result are the same. The plays reach what the cuts are for:
/// locks on the board while covers and walls are cleared, and particle effects of squares retired (destroyed).
/// </summary>
public sealed class BigClearPlayTests
{
    [Theory]
    [InlineData(4, 0)] // casual 5, the busiest: exploders
    [InlineData(2, 1)] // expert 3: locks tied to runes
    public void A_level_plays_the_same_with_its_locks_listed_only_when_one_comes_or_goes_and_its_dead_components_cleared_in_batches(int pLevel, int pDifficulty)
    {
        var aFull = Play(pLevel, pDifficulty, pFullPath: true, out _);
        var aCut = Play(pLevel, pDifficulty, pFullPath: false, out var aSeen);

        Assert.True(aSeen.Locks > 0, "the board had no lock");
        Assert.True(aSeen.KindsChanged > 0, "no square changed its kind while a lock was on the board");
        Assert.True(aSeen.EffectsRetired > 0, "no square's particle effect was retired");
        PlayedLevel.AssertSame(aFull, aCut);
    }

    private sealed class Seen
    {
        public int Locks;
        public int KindsChanged;
        public int EffectsRetired;
        public readonly Dictionary<Square, (SquareType Kind, Engine.Drawing.ParticleSystem? Effect)> Last = new();
    }

    private static PlayedLevel Play(int pLevel, int pDifficulty, bool pFullPath, out Seen pSeen)
    {
        var aSeen = new Seen();
        pSeen = aSeen;
        BoardManager.sListsLocksOnAnyChange = pFullPath;
        try
        {
            return PlayedLevel.Play(pLevel, pDifficulty, r => r.SweepsAllEveryFrame = pFullPath, _ => Note(aSeen));
        }
        finally
        {
            BoardManager.sListsLocksOnAnyChange = false;
        }
    }

    /// <summary>Before each frame: the locks on the board, the squares whose kind changed and the particle effects replaced since the last frame.</summary>
    private static void Note(Seen pSeen)
    {
        if (BoardManager.GetBoardGrid() is not { } aGrid) return;
        var aLocks = 0;
        foreach (var aSquare in aGrid)
        {
            if (aSquare is null) continue;
            if (aSquare.mType is SquareType.LOCK_HOLY_WATER or SquareType.LOCK_RUNE_NORMAL or SquareType.LOCK_EXPLODER or SquareType.TRIGGERED_EXPLODER) aLocks++;
            if (pSeen.Last.TryGetValue(aSquare, out var aWas))
            {
                if (aWas.Kind != aSquare.mType && aLocks + pSeen.Locks > 0) pSeen.KindsChanged++;
                if (aWas.Effect is not null && !ReferenceEquals(aWas.Effect, aSquare.mPsys)) pSeen.EffectsRetired++;
            }
            pSeen.Last[aSquare] = (aSquare.mType, aSquare.mPsys);
        }
        pSeen.Locks = Math.Max(pSeen.Locks, aLocks);
    }
}
