using Game.Presentation;
using Xunit;

namespace Game.Tests.Presentation;

/// <summary>
/// A level played by the level bot with the effects' copies made ahead during the level's start against the same
/// level with each copy made on its first use: every frame draws the same commands, the same sounds start in the same
/// frames, the level's events and its result are the same; and the copies were there before the board was made.
/// </summary>
public sealed class EffectsAheadTests
{
    [Theory]
    [InlineData(4, 0, new[]
    {
        "RowColumnDestroyer", "SquareToss", "RunelockFiller", "PopUp0", "PopUp1", "PopUp2",
        "CollisionEffect", "RuneExplodes", "RunelockUnlocked", "SpecialRuneSpawn", "LavaSquareExplodes",
    })] // casual 5, the busiest
    [InlineData(2, 1, new[]
    {
        "RowColumnDestroyer", "SquareToss", "RunelockFiller", "PopUp0", "PopUp1",
        "RuneExplodes", "RuneExplodesBIG", "RunelockUnlocked", "SpecialRuneSpawn",
    })] // expert 3: four locks tied to runes
    public void A_level_with_its_effects_made_ahead_draws_sounds_and_plays_as_with_them_made_on_first_use(int pLevel, int pDifficulty, string[] pUsed)
    {
        VisualEffectsManagerKv? aAheadService = null, aOnUseService = null;
        var aAhead = PlayedLevel.Play(pLevel, pDifficulty, _ => aAheadService = VisualEffectsManagerKv._mInstance);
        var aOnUse = PlayedLevel.Play(pLevel, pDifficulty, _ =>
        {
            aOnUseService = VisualEffectsManagerKv._mInstance!;
            aOnUseService.MakesCopiesAhead = false;
            Game.PlayerData.PlrAchievementsManager._mInstance!.MakesPopUpAhead = false;
        });

        // Made ahead, each effect's spawn was also run once on a throwaway copy (the service's own effects: all of
        // the table but the achievements' pop-up); on first use none was.
        Assert.Equal(PlayedLevel.Ahead.Length - 1, aAheadService!.SpawnsRunThrough);
        Assert.Equal(0, aOnUseService!.SpawnsRunThrough);
        // The run-throughs used copies of their own and left none: when the board is made the scene holds exactly the
        // copies made ahead, none of them joined yet.
        foreach (var (aTemplate, aCount) in PlayedLevel.Ahead)
        {
            Assert.True(aAhead.CopiesAtBoard[aTemplate] == aCount, $"{aTemplate}: {aAhead.CopiesAtBoard[aTemplate]} copies at the board, {aCount} made ahead");
            Assert.True(aAhead.JoinedAtBoard[aTemplate] == 0, $"{aTemplate}: {aAhead.JoinedAtBoard[aTemplate]} joined before the board");
        }

        // Made ahead: every copy is parked in the pool when the board is made; on first use none is.
        foreach (var (aTemplate, aCount) in PlayedLevel.Ahead)
        {
            Assert.True(aAhead.MissingAtBoard[aTemplate] == 0, $"{aTemplate}: {aAhead.MissingAtBoard[aTemplate]} missing");
            Assert.Equal(aCount, aOnUse.MissingAtBoard[aTemplate]);
        }
        // The level uses the effects it is chosen for, so their copies made ahead are the ones its frames draw.
        foreach (var aTemplate in pUsed) Assert.True(aAhead.Joined[aTemplate] > 0, $"{aTemplate} never spawned");
        // The copies made ahead are as many as the level ever has out at once: its play builds no more of them (the
        // achievements' pop-ups are not counted: they are gone by the level's end).
        foreach (var (aTemplate, aCount) in PlayedLevel.Ahead)
        {
            if (aTemplate == nameof(Game.PlayerData.PanelInGameAchievement)) continue;
            Assert.True(aAhead.Copies[aTemplate] == aCount, $"{aTemplate}: {aAhead.Copies[aTemplate]} copies at the end, {aCount} made ahead");
        }

        PlayedLevel.AssertSame(aOnUse, aAhead);
    }
}
