using System.Numerics;
using System.Reflection;
using Engine;
using Game.Match3;
using Game.PlayerData;
using Game.Presentation;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>
/// The listeners of a cleared rune taking its record before their switch of names, reading it in its box, and the
/// effects' listener keeping which colours have a lock on the board while its layout stays: over a whole shipped level
/// with rune locks (its end's fireworks included), every frame's commands, every sound, the level's events and its
/// result must be those of the same play with every record through the switch, copied out and the locks looked up.
/// </summary>
public sealed class ClearedRuneListenersPlayTests
{
    private static readonly FieldInfo sLockKnown = typeof(VisualEffectsManagerKv).GetField("mLockKnown", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("The effect service keeps no locks by colour.");

    public static TheoryData<int, int> LevelsWithLocks() => new()
    {
        // The busiest casual level: one rune lock, opened in play.
        { 4, 0 },
        // The expert level of the same place: rune locks and exploder locks.
        { 4, 1 },
    };

    [Theory]
    [MemberData(nameof(LevelsWithLocks))]
    public void A_level_with_locks_plays_the_same_with_the_cleared_runes_taken_first(int pLevel, int pDifficulty)
    {
        var aSeen = new HashSet<byte>();
        var aCut = PlayedLevel.Play(pLevel, pDifficulty, static _ => { }, _ => Note(aSeen));
        var aFull = PlayedLevel.Play(pLevel, pDifficulty, static r => FullPath(r), static r => FullPath(r));

        // The play reached both answers the kept look-up gives: colours with no lock and a colour with one.
        Assert.Contains((byte)1, aSeen);
        Assert.Contains((byte)2, aSeen);
        PlayedLevel.AssertSame(aFull, aCut);
    }

    [Fact]
    public void A_lock_that_appears_after_its_colour_was_found_without_one_gets_the_filler()
    {
        using var aRig = new EffectsRig();
        var aAt = new Vector3(10f, 20f, 0f);
        const int Colour = 22;
        aRig.Raise("RuneRemoved", EffectsRig.RuneData(Colour, aAt, 0, 0));
        Assert.Empty(aRig.Live("RunelockFiller"));

        // A square of the playing area becomes a lock of that colour: the next rune of the colour flies to it.
        var aSquare = BoardManager.GetBoardGrid()![6, 8]!;
        aSquare.mSquareData.mLockRuneType = Colour;
        aSquare.mType = SquareType.LOCK_RUNE_NORMAL;
        aRig.Raise("RuneRemoved", EffectsRig.RuneData(Colour, aAt, 0, 0));
        Assert.Single(aRig.Live("RunelockFiller"));
        // Another colour has none.
        aRig.Raise("RuneRemoved", EffectsRig.RuneData(Colour + 3, aAt, 0, 0));
        Assert.Single(aRig.Live("RunelockFiller"));
    }

    private static void FullPath(Runtime pRuntime)
    {
        if (VisualEffectsManagerKv._mInstance is { } aEffects) aEffects.TakesRuneRemovedFirst = false;
        if (PlayStatsManagerNx._mInstance is { } aStats) aStats.TakesRuneRemovedFirst = false;
    }

    private static void Note(HashSet<byte> pSeen)
    {
        if (VisualEffectsManagerKv._mInstance is not { } aEffects) return;
        foreach (var aKnown in (byte[])sLockKnown.GetValue(aEffects)!) pSeen.Add(aKnown);
    }
}
