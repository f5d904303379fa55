/*
 * Plays whole memory levels in the level scene by clicking cards, then reads the outcome from the
 * live counters, the recorded bus events and the headless audio backend. Both tests go through
 * PlayPairs, which has to wait for the Play state and then for the cards' colliders before it
 * starts to click. PlayPairs stops one second after the last click, and the tests then run on to
 * the state they check.
 */
using Game.Match3;
using Game.Minigames;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;
using Norvex;
using Xunit;

namespace Game.Tests.Minigames;

/// <summary>A memory level played in the level scene through the pointer, from the slide-in to the level's end.</summary>
[Collection("Serial")]
public sealed class MemoryLevelTests
{
    /// <summary>
    /// Plays <paramref name="pPairs"/> pairs without a miss (the level's statistics count one move per pair), then waits.
    /// The help page was seen before, so the level starts without it.
    /// </summary>
    private static void PlayPairs(HostRig pRig, int pPairs, bool pMissFirst = false)
    {
        FlowKit.WorkingSave.mHelpShownMinigame[(int)GameTypes.MEMORY] = true;
        pRig.Host.RunUntil(() => pRig.State == GameplayHandler.PlayHandlerState.Play, 900);
        var aBoard = MemoryBoardManager.mInstance!;
        pRig.Host.RunUntil(() => aBoard.Cards.All(static c => c.mCollider!.Enabled), 120);
        // Groups the cards by picture and takes the first and last card of a group, which pairs
        // them fully as long as a picture is on exactly two cards: 24 cards give 12 pairs.
        var aPairs = aBoard.Cards.GroupBy(static c => c.mCardIndex).Select(static g => (A: g.First(), B: g.Last())).ToList();
        var aView = pRig.Host.Runtime.Drawing.GetView(Engine.Drawing.RenderPass.World);
        var aPointer = (Engine.Input.ScriptedInput)pRig.Host.Runtime.Input.Backend;
        var aTries = aPairs.Take(pPairs).ToList();
        if (pMissFirst)
        {
            // The miss turns the first cards of pairs 0 and 1, and the default entry after it
            // stands for a pause. Both cards must be face down again before the real pairs follow,
            // because pair 0 is tried next.
            aTries.Insert(0, (aPairs[0].A, aPairs[1].A));
            aTries.Insert(1, default);
        }
        foreach (var (aA, aB) in aTries)
        {
            if (aA is null)
            {
                pRig.Host.StepSeconds(0.8f); // the wrong pair turns back
                continue;
            }
            foreach (var aCard in new[] { aA, aB })
            {
                var aAt = aView.WorldToScreen(new System.Numerics.Vector2(aCard.Object.Position.X, aCard.Object.Position.Y));
                aPointer.MoveTo(aAt).Click(aAt);
                pRig.Host.Step(MemoryRig.TurnFrames);
            }
        }
        pRig.Host.StepSeconds(1f);
    }

    [Theory]
    [InlineData(GameLoseCondition.NONE, 0f, 12, true)]
    [InlineData(GameLoseCondition.MOVES, 12f, 12, true)] // the move that meets the limit finds the last pair
    [InlineData(GameLoseCondition.MOVES, 11f, 11, false)]
    public void A_24_card_level_is_counted_a_move_and_10000_points_a_pair_and_its_win_or_loss_settles_the_level(
        GameLoseCondition pCond, float pLimit, int pPairs, bool pWon)
    {
        using var aRig = new HostRig(pCond, 0, FlowKit.Level(GameTypes.MEMORY, pLimit));

        PlayPairs(aRig, pPairs);
        // Accepts a win, a loss and the exit alike, so the asserts judge the outcome and not the
        // wait.
        aRig.Host.RunUntil(() => aRig.State is GameplayHandler.PlayHandlerState.WinDialogShowing or GameplayHandler.PlayHandlerState.LoseDialogShowing
            or GameplayHandler.PlayHandlerState.ExitToMenu, 900);
        aRig.Host.Step();

        Assert.Equal(pWon, aRig.State == GameplayHandler.PlayHandlerState.WinDialogShowing);
        Assert.Equal(pPairs, aRig.Live.mMoves);
        // Each pair 10000; a cleared level 100000 and 3 stars under 180 s, a lost one 1000 and 1 star.
        Assert.Equal(pPairs * 10000 + (pWon ? 100000 : 1000), aRig.Live.mScore);
        Assert.Equal(pWon ? 3 : 1, (int)aRig.Live.mStars);
        Assert.Equal(pWon ? ["PlayerWon"] : ["PlayerLost"], aRig.Bus.Names.Where(static n => n is "PlayerWon" or "PlayerLost"));
        Assert.Equal(0, aRig.Host.Runtime.HookFailures);
    }

    [Fact]
    public void The_level_s_sound_player_sounds_the_real_board_s_slide_in_start_clicks_pairs_miss_and_slide_out()
    {
        using var aRig = new HostRig(GameLoseCondition.NONE, 0, FlowKit.Level(GameTypes.MEMORY));
        var aAudio = (Engine.Audio.HeadlessAudioBackend)aRig.Host.Runtime.Audio.Backend;

        PlayPairs(aRig, 12, pMissFirst: true);
        aRig.Host.RunUntil(() => aRig.State == GameplayHandler.PlayHandlerState.WinDialogShowing, 900);

        Assert.Equal(1, aAudio.CountStarts(Game.Framework.SoundIds.BoardSlideIn));
        // Start, click and match sounds have lower bounds only, while the slides and the miss must
        // sound exactly once.
        Assert.True(aAudio.CountStarts(Game.Framework.SoundIds.LevelStart) >= 1);
        Assert.True(aAudio.CountStarts(Game.Framework.SoundIds.ObjectPickup) >= 12);
        Assert.True(aAudio.CountStarts(Game.Framework.SoundIds.SwapHint) >= 6);
        Assert.Equal(1, aAudio.CountStarts(Game.Framework.SoundIds.CannotDo));
        Assert.Equal(1, aAudio.CountStarts(Game.Framework.SoundIds.BoardSlideOut));
        // The wrong try counts as a move too: 12 pairs and 1 miss make 13.
        Assert.Equal(13, aRig.Live.mMoves);
    }
}
