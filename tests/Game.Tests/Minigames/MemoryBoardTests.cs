/*
 * Checks a memory card game from its deal to its end, by driving a board inside a rig and reading
 * back the board, its game state and the events the rig recorded. Each test makes its own
 * MemoryRig, and those that turn cards through the rig call RunToAllCards first. Turns go in as
 * clicks, while pauses, skips and losses are called straight on the board. Time is counted in
 * frames, 60 to the second, so the frame numbers in the checks are durations. Events reach the
 * recording a frame after they are raised, which is why a single step often stands before the
 * checks.
 */
using System.Numerics;
using Game.Minigames;
using Xunit;

namespace Game.Tests.Minigames;

/// <summary>
/// Tests of one xUnit collection do not run in parallel with each other. That matters here because
/// CanSelect is read statically from MemoryBoardManager, without naming a board.
/// </summary>
[Collection("Serial")]
public sealed class MemoryBoardTests
{
    // ---------------------------------------------------------------- the deal

    [Theory]
    [InlineData(30, 1UL)]
    [InlineData(30, 2UL)]
    [InlineData(24, 3UL)]
    public void With_enough_pictures_every_pair_has_its_own_picture_on_exactly_two_cards(int pCards, ulong pSeed)
    {
        // The seed varies the deal, so the rule is checked on more than one shuffle.
        using var aRig = new MemoryRig(pCards, pSeed);

        // Maps each picture index to the number of cards that carry it: 30 cards must give 15
        // keys, each with the value 2.
        var aCounts = aRig.Board.Cards.GroupBy(static c => c.mCardIndex).ToDictionary(static g => g.Key, static g => g.Count());
        Assert.Equal(pCards, aRig.Board.Cards.Count);
        Assert.Equal(pCards / 2, aCounts.Count);
        Assert.All(aCounts.Values, static n => Assert.Equal(2, n));
        // Ties the index to what is drawn: matching goes by mCardIndex, so a front sprite from
        // another slot would make visible twins fail to match.
        Assert.All(aRig.Board.Cards, c => Assert.Same(aRig.Board.mAllFlipCardPictures[c.mCardIndex], c.mSprtRndrrFrontImg!.Sprite));
    }

    [Theory]
    [InlineData(4UL)]
    [InlineData(5UL)]
    public void With_10_pictures_the_first_10_pairs_differ_and_equal_pictures_match_whichever_pair_they_came_from(ulong pSeed)
    {
        // The callback cuts the picture list to 10 entries, so 15 pairs have to share them and
        // five pairs must repeat a picture.
        using var aRig = new MemoryRig(30, pSeed, static b => b.mAllFlipCardPictures = b.mAllFlipCardPictures[..10]);
        // Cards are made in dealing order, two to a pair.
        var aDealt = aRig.Board.Cards.OrderBy(static c => c.Object.CreationIndex).ToList();
        // Pair p is made of dealt cards 2p and 2p + 1, so pair 3 is cards 6 and 7.
        var aPairs = Enumerable.Range(0, 15).Select(p => (A: aDealt[2 * p], B: aDealt[2 * p + 1])).ToList();
        Assert.All(aPairs, static p => Assert.Equal(p.A.mCardIndex, p.B.mCardIndex));
        Assert.Equal(10, aPairs.Take(10).Select(static p => p.A.mCardIndex).Distinct().Count());
        // The eleventh pair is the first that must reuse a picture. Single then finds its one
        // twin, as the first ten pairs were just shown to differ.
        var aRepeated = aPairs.Skip(10).First();
        var aFirstWithIt = aPairs.Take(10).Single(p => p.A.mCardIndex == aRepeated.A.mCardIndex);

        aRig.RunToAllCards();
        // Turns one card from each of two different pairs, so a match can come only from the equal
        // picture and not from having been dealt together.
        aRig.TurnPair(aFirstWithIt.A, aRepeated.B);

        Assert.Single(aRig.Payloads("MemoryCardsMatched"));
        Assert.Empty(aRig.Payloads("MemoryCardsNotMatched"));
        Assert.True(aFirstWithIt.A.mIsFlipped && aRepeated.B.mIsFlipped);
    }

    [Theory]
    [InlineData(24, 6, 4, 1)]
    [InlineData(30, 6, 5, 0)]
    [InlineData(20, 4, 5, 2)]
    public void The_cards_lie_in_columns_with_their_backs_in_a_checkerboard_on_the_background_of_their_count(int pCards, int pColumns, int pRows, int pBackground)
    {
        // The third and fourth values of a data row are columns and rows, and the last indexes
        // both BoardSizes and mBoardBackgrounds.
        using var aRig = new MemoryRig(pCards);
        var aBoard = aRig.Board;

        // Positions are rounded to whole units to serve as keys. ToDictionary throws on a
        // duplicate key, so two cards lying on one spot fail the test here.
        var aByPlace = aBoard.Cards.ToDictionary(static c => (X: (int)MathF.Round(c.Object.LocalPosition.X), Y: (int)MathF.Round(c.Object.LocalPosition.Y)));
        Assert.Equal(pColumns, aByPlace.Keys.Select(static k => k.X).Distinct().Count());
        Assert.Equal(pRows, aByPlace.Keys.Select(static k => k.Y).Distinct().Count());
        var aPitch = (int)MemoryBoardManager.CardPitch;
        var aNeighbours = 0;
        foreach (var ((aX, aY), aCard) in aByPlace)
        {
            // Looks only to the right and below, so that two adjacent cards are compared once and
            // not twice.
            foreach (var aNext in new[] { (aX + aPitch, aY), (aX, aY - aPitch) })
            {
                // Cards on the right and bottom edges have no neighbour on that side.
                if (!aByPlace.TryGetValue(aNext, out var aOther)) continue;
                aNeighbours++;
                Assert.NotSame(aCard.mSprtRndrrBackImg!.Sprite, aOther.mSprtRndrrBackImg!.Sprite);
            }
        }
        // The number of adjacent pairs in a full grid: 6 columns by 4 rows give 6 * 3 + 4 * 5 =
        // 38. A gap or a wrong pitch would lower the count, and the back comparison above would
        // otherwise pass without comparing anything.
        Assert.Equal(pColumns * (pRows - 1) + pRows * (pColumns - 1), aNeighbours);
        Assert.All(aBoard.Cards, c => Assert.Contains(c.mSprtRndrrBackImg!.Sprite, aBoard.mBackFlipCardPictures));
        Assert.Equal(MemoryBoardManager.BoardSizes[pBackground], aBoard.mSelfBackground!.DrawSize);
        Assert.Same(aBoard.mBoardBackgrounds[pBackground], aBoard.mSelfBackground.Sprite);
    }

    [Fact]
    public void The_cards_touch_no_layer_and_the_board_leaves_the_squares_and_effect_arrows_touching()
    {
        using var aRig = new MemoryRig();
        var aPhysics = aRig.Host.Runtime.Physics;
        var aLayer = aRig.Board.Cards[0].Object.Layer;

        // Runs through layers 0 to 31, the card layer itself included.
        Assert.All(Enumerable.Range(0, 32), l => Assert.True(aPhysics.GetIgnoreLayerCollision(aLayer, l)));
        // The counterpart: switching off the cards' collisions must not spill over to a pair of
        // layers used elsewhere.
        Assert.False(aPhysics.GetIgnoreLayerCollision(Game.Match3.BoardPrefabs.SquareLayer, Game.Presentation.VisualEffectsManagerKv.ArrowLayer));
    }

    // ---------------------------------------------------------------- start

    [Fact]
    public void The_board_slides_in_the_cards_pop_in_and_play_begins_half_a_second_after_the_first_card()
    {
        using var aRig = new MemoryRig();
        // Taken before the first step, so the frame differences below count from the creation of
        // the board.
        var aStart = aRig.Host.Frame;
        aRig.Host.Step();
        Assert.False(MemoryBoardManager.CanSelect());

        aRig.RunToPlay();

        Assert.Equal([0.1f], aRig.Payloads("BoardSlidingIn"));
        Assert.Equal([0], aRig.Payloads("PopUpText"));
        Assert.Equal(["Memory"], aRig.Payloads("PlaySfxLevelStart"));
        Assert.Equal(["Memory"], aRig.Payloads("PlayStartsForMiniGame"));
        // Arrival at 1.3 s, play at 1.8 s; the start sound goes out before the help's cue.
        Assert.InRange(aRig.FrameOf("PopUpText") - aStart, 78, 80);
        // 1.8 s * 60 = 108 frames, with two frames of slack, just as 1.3 s gives 78 for the first
        // cue.
        Assert.InRange(aRig.FrameOf("PlayStartsForMiniGame") - aStart, 108, 110);
        // Compares places in the recording and not frame numbers, so the order is checked even
        // when both events fall in one frame.
        Assert.True(aRig.Bus.Events.FindIndex(static e => e.Name == "PlaySfxLevelStart") < aRig.Bus.Events.FindIndex(static e => e.Name == "PlayStartsForMiniGame"));
        Assert.True(MemoryBoardManager.CanSelect());
        Assert.Equal(new Vector3(0f, -30f, 0f), aRig.Board.Object.LocalPosition);
    }

    // ---------------------------------------------------------------- tries

    [Fact]
    public void Two_different_pictures_are_face_down_again_about_056_s_after_the_second_turn_and_selecting_stays_allowed()
    {
        using var aRig = new MemoryRig();
        aRig.RunToAllCards();
        var (aA, aB) = aRig.Mismatch();

        aRig.Turn(aA);
        aRig.Click(aB);
        // Starts the count at the frame in which the second move is registered, so the length of
        // the turn itself does not enter the times below. The 30 is the limit of the wait in
        // frames.
        aRig.Host.RunUntil(() => aRig.State.mMovesMade == 2, 30);
        var aAllowed = new List<bool>();
        // 27 frames are 0.45 s. CanSelect is sampled before each step, to catch even a single
        // frame in which selecting is refused.
        for (var f = 0; f < 27; f++)
        {
            aAllowed.Add(MemoryBoardManager.CanSelect());
            aRig.Host.Step();
        }
        // 0.45 s: turning back, the pictures still show.
        Assert.True(aA.PictureShows && aB.PictureShows);
        // The flag drops as soon as the turn back starts, while the picture is still visible, so
        // mIsFlipped and PictureShows must not be taken for the same thing.
        Assert.False(aA.mIsFlipped || aB.mIsFlipped);
        // Three more frames bring the total to 30, or 0.5 s.
        for (var f = 27; f < 30; f++)
        {
            aAllowed.Add(MemoryBoardManager.CanSelect());
            aRig.Host.Step();
        }
        // 0.5 s: hidden, half-way back.
        Assert.False(aA.PictureShows || aB.PictureShows);
        Assert.NotEqual(0f, aA.Object.LocalEulerAngles.Y);
        // 36 frames in all, 0.6 s, which is just past the 0.56 s at which the cards should lie
        // flat.
        aRig.Host.Step(6);

        Assert.Equal(Vector3.Zero, aA.Object.LocalEulerAngles);
        Assert.Equal(Vector3.Zero, aB.Object.LocalEulerAngles);
        Assert.All(aAllowed, Assert.True);
        Assert.Single(aRig.Payloads("MemoryCardsNotMatched"));
        Assert.Equal(2, aRig.Payloads("MemoryCardClicked").Count);
        // Both colliders must be on again, or the cards could not be picked for another try.
        Assert.True(aA.mCollider!.Enabled && aB.mCollider!.Enabled);
    }

    /// <summary>
    /// P stands for a pair found and M for a miss. In PMPPPP the miss wipes out the first pair, so
    /// the four that follow count from one and raise praise 1 at the second and 2 at the fourth.
    /// </summary>
    [Theory]
    [InlineData("PP", new[] { 1 })]
    [InlineData("PPP", new[] { 1 })]
    [InlineData("PPPPPP", new[] { 1, 2, 3 })]
    [InlineData("PPMPP", new[] { 1, 1 })]
    [InlineData("PMPPPP", new[] { 1, 2 })]
    public void A_streak_of_pairs_raises_its_praise_at_the_2nd_4th_and_6th_pair_and_a_miss_starts_it_again(string pTries, int[] pPraise)
    {
        using var aRig = new MemoryRig();
        aRig.RunToAllCards();
        var aPairs = aRig.Pairs();
        var aNext = 0;
        foreach (var aTry in pTries)
        {
            if (aTry == 'P')
            {
                var (aA, aB) = aPairs[aNext++];
                aRig.TurnPair(aA, aB);
            }
            else
            {
                // The list holds the cards of the pairs found so far and of the pair due next:
                // after two found pairs that is six cards.
                var (aA, aB) = aRig.Mismatch([.. aPairs.Take(aNext + 1).SelectMany(static p => new[] { p.A, p.B })]);
                aRig.TurnPair(aA, aB);
                // 40 frames are about 0.67 s, longer than the 0.56 s a missed pair needs to lie
                // face down again before the next try.
                aRig.Host.Step(40);
            }
        }
        aRig.Host.Step();

        // The first PopUpText is the cue with payload 0 from the start of play, not praise, so it
        // is skipped.
        Assert.Equal(pPraise.Cast<object?>(), aRig.Payloads("PopUpText").Skip(1));
    }

    [Theory]
    [InlineData(24)]
    [InlineData(30)]
    public void Every_pair_found_without_a_miss_wins_with_one_move_per_card_and_the_board_leaves_38_s_later(int pCards)
    {
        using var aRig = new MemoryRig(pCards);
        aRig.RunToAllCards();
        var aPairs = aRig.Pairs();

        foreach (var (aA, aB) in aPairs.Take(aPairs.Count - 1)) aRig.TurnPair(aA, aB);
        // Checked with one pair left, to show that the last pair is what ends the game.
        Assert.False(aRig.State.mIsGameOver);
        aRig.TurnPair(aPairs[^1].A, aPairs[^1].B);
        aRig.Host.RunUntil(() => aRig.State.mIsFinished, 300);
        aRig.Host.Step();

        Assert.Equal(pCards, aRig.State.mMovesMade);
        Assert.True(aRig.State is { mIsGameOver: true, mPlayerWon: true, mIsPlaying: false });
        Assert.Equal(pCards / 2, aRig.Payloads("MemoryCardsMatched").Count);
        // The filter keeps the recorded order, so the next check covers the sequence of the four
        // events as well as their number.
        var aEnd = aRig.Bus.Events.Where(static e => e.Name is "Fireworks" or "MemoryGameCleared" or "SfxRemoveBoard" or "FinishedRemoveBoard").ToList();
        Assert.Equal(["Fireworks", "MemoryGameCleared", "SfxRemoveBoard", "FinishedRemoveBoard"], aEnd.Select(static e => e.Name));
        Assert.Equal("Won", aEnd[1].Payload);
        Assert.Equal("Memory", aEnd[3].Payload);
        // 3.8 s * 60 = 228 frames from the clearing to the board's leaving, give or take one. The
        // removal sound comes at 2 s, or 120 frames.
        Assert.InRange(aEnd[3].Frame - aEnd[1].Frame, 227, 229);
        Assert.InRange(aEnd[2].Frame - aEnd[1].Frame, 119, 121);
        Assert.All(aRig.Board.Cards, static c => Assert.True(c.mIsFlipped));
    }

    [Fact]
    public void A_skip_turns_every_face_down_card_up_without_counting_moves()
    {
        using var aRig = new MemoryRig();
        aRig.RunToAllCards();
        var (aA, aB) = aRig.Pairs()[0];
        aRig.TurnPair(aA, aB);

        aRig.Board.EndPlay(true);
        // Gives the cards turned by the skip time to reach their picture side, since PictureShows
        // is checked as well as mIsFlipped.
        aRig.Host.Step(20);

        Assert.Equal(["Skipped"], aRig.Payloads("MemoryGameCleared"));
        Assert.Single(aRig.Payloads("Fireworks"));
        Assert.All(aRig.Board.Cards, static c => Assert.True(c.mIsFlipped && c.PictureShows));
        // Only the pair turned by hand counts, although the skip turned 28 further cards of the
        // default board.
        Assert.Equal(2, aRig.State.mMovesMade);
        Assert.True(aRig.State.mPlayerWon);
    }

    // ---------------------------------------------------------------- pause and game over

    [Fact]
    public void A_pause_forbids_presses_and_a_resume_with_no_card_selected_allows_them_again()
    {
        using var aRig = new MemoryRig();
        aRig.RunToAllCards();
        var aCard = aRig.Board.Cards[0];

        aRig.Board.TogglePause(true);
        // The rig still sends its click here; it is the board that must ignore it, leaving neither
        // a flip nor an event.
        aRig.Turn(aCard);
        Assert.False(aCard.mIsFlipped);
        Assert.Empty(aRig.Payloads("MemoryCardClicked"));

        aRig.Board.TogglePause(false);
        Assert.True(MemoryBoardManager.CanSelect());
        aRig.Turn(aCard);
        Assert.True(aCard.mIsFlipped);
        // The press after the resume must also fill the first selection slot, or the next card
        // would have nothing to be compared with.
        Assert.Same(aCard, aRig.Board.mSelectedCards[0]);
    }

    [Fact]
    public void A_card_whose_turn_ends_during_a_pause_is_refused_and_turns_back_with_its_move_counted()
    {
        using var aRig = new MemoryRig();
        aRig.RunToAllCards();
        var aCard = aRig.Board.Cards[0];

        aRig.Click(aCard);
        // Three frames leave the turn under way, so the pause falls between the accepted click and
        // the end of the turn.
        aRig.Host.Step(3);
        aRig.Board.TogglePause(true);
        aRig.Host.Step(30);

        Assert.False(aCard.mIsFlipped);
        Assert.Equal(Vector3.Zero, aCard.Object.LocalEulerAngles);
        // A refused card must free its slot, or it would be paired with the next card turned after
        // the resume.
        Assert.Null(aRig.Board.mSelectedCards[0]);
        Assert.Equal(1, aRig.State.mMovesMade);
    }

    [Fact]
    public void EndPlay_false_loses_without_fireworks_and_a_second_EndPlay_does_nothing()
    {
        using var aRig = new MemoryRig();
        aRig.RunToAllCards();

        aRig.Board.EndPlay(false);
        aRig.Host.Step();
        aRig.Board.EndPlay(true);
        // Longer than the 3.8 s ending, so the finish is reached and a second end, had the late
        // EndPlay(true) started one, would show up.
        aRig.Host.StepSeconds(4f);

        Assert.Equal(["Lost"], aRig.Payloads("MemoryGameCleared"));
        Assert.Empty(aRig.Payloads("Fireworks"));
        Assert.True(aRig.State is { mIsGameOver: true, mPlayerWon: false, mIsFinished: true });
    }

    /// <summary>
    /// The ways a game can end here, used to run the same checks after each of them.
    /// </summary>
    public enum Ending { LastPair, Skip, Loss }

    [Theory]
    [InlineData(Ending.LastPair)]
    [InlineData(Ending.Skip)]
    [InlineData(Ending.Loss)]
    public void After_game_over_a_resume_lets_no_card_turn_and_no_later_end_is_raised(Ending pEnding)
    {
        using var aRig = new MemoryRig();
        aRig.RunToAllCards();
        var aPairs = aRig.Pairs();
        // Held back so that each ending starts from the same board, with exactly two cards face
        // down.
        var aLeft = aPairs[^1];
        foreach (var (aA, aB) in aPairs.Take(aPairs.Count - 1)) aRig.TurnPair(aA, aB);
        switch (pEnding)
        {
            case Ending.LastPair:
                aRig.TurnPair(aLeft.A, aLeft.B);
                break;
            case Ending.Skip:
                aRig.Board.EndPlay(true);
                break;
            case Ending.Loss:
                aRig.Board.EndPlay(false);
                break;
        }
        aRig.Host.Step();

        // The host pauses at game over and resumes during the slide-out (a help panel closed, a menu left).
        aRig.Board.TogglePause(true);
        aRig.Board.TogglePause(false);
        // The pause is really lifted, so the refusal in the next check must come from the game
        // being over.
        Assert.False(aRig.State.mIsPaused);
        Assert.False(MemoryBoardManager.CanSelect());
        var aClicks = aRig.Payloads("MemoryCardClicked").Count;
        // Only a loss leaves cards face down: the last pair and the skip both turn these two up.
        if (pEnding == Ending.Loss) aRig.TurnPair(aLeft.A, aLeft.B);
        // Calls both end methods after the end. Neither may raise another event or change the
        // result, which the last check reads from mPlayerWon.
        aRig.Board.PlayerWon(false);
        aRig.Board.PlayerLost();
        aRig.Host.StepSeconds(5f);

        Assert.Equal(aClicks, aRig.Payloads("MemoryCardClicked").Count);
        Assert.Single(aRig.Payloads("MemoryGameCleared"));
        Assert.Single(aRig.Payloads("FinishedRemoveBoard"));
        Assert.Equal(pEnding != Ending.Loss, aRig.State.mPlayerWon);
    }

    // ---------------------------------------------------------------- the bot

    [Theory]
    [InlineData(24, 1)]
    [InlineData(24, 2)]
    [InlineData(30, 3)]
    public void The_bot_wins_through_the_pointer_with_every_click_a_counted_turn_and_some_misses(int pCards, int pSeed)
    {
        using var aRig = new MemoryRig(pCards, (ulong)pSeed);
        var aBot = new MemoryBot(aRig.Board, aRig.Host.Runtime, pSeed, pMissShare: 0.3f);

        // Step returns false once the bot has nothing more to do; 8000 is the limit in frames,
        // after which the wait gives up.
        aRig.Host.RunUntil(() => !aBot.Step(), 8000);
        aRig.Host.RunUntil(() => aRig.State.mIsFinished, 400);

        Assert.True(aRig.State.mPlayerWon);
        Assert.Equal(aBot.Clicks, aRig.State.mMovesMade);
        Assert.Equal(aBot.Clicks, aRig.Payloads("MemoryCardClicked").Count);
        // A faultless game takes one move per card, so a higher count proves that the bot missed
        // at least once.
        Assert.True(aRig.State.mMovesMade > pCards);
        Assert.Equal(pCards / 2, aRig.Payloads("MemoryCardsMatched").Count);
    }

    [Theory]
    [InlineData(20, 0f)]
    [InlineData(30, 0f)]
    [InlineData(30, 1f)]
    public void The_bot_finishes_a_board_whose_last_pair_it_has_never_seen(int pCards, float pMissShare)
    {
        using var aRig = new MemoryRig(pCards, 5);
        aRig.RunToAllCards();
        var aPairs = aRig.Pairs();
        // The rig turns these pairs before the bot exists, so the bot has no memory of any card
        // when it takes over.
        foreach (var (aA, aB) in aPairs.Take(aPairs.Count - 1)) aRig.TurnPair(aA, aB);
        aRig.Host.Step(30);
        var aMoves = aRig.State.mMovesMade;
        var aBot = new MemoryBot(aRig.Board, aRig.Host.Runtime, 2, pMissShare);

        aRig.Host.RunUntil(() => !aBot.Step(), 600);
        aRig.Host.Step();

        Assert.True(aRig.State.mIsGameOver);
        Assert.True(aRig.State.mPlayerWon);
        // With two cards left there is no wrong one to choose, so two clicks must do even with a
        // miss share of 1.
        Assert.Equal(2, aBot.Clicks);
        Assert.Equal(aMoves + 2, aRig.State.mMovesMade);
        Assert.Equal(pCards / 2, aRig.Payloads("MemoryCardsMatched").Count);
    }

    // ---------------------------------------------------------------- allocation

    [Fact]
    public void Warm_frames_of_an_idle_and_of_a_turning_board_allocate_nothing()
    {
        using var aRig = new MemoryRig(30);
        aRig.RunToAllCards();
        var (aA, aB) = aRig.Mismatch();
        // A miss leaves the board as it was, so the same try can be repeated for warming up and
        // for measuring.
        void Try()
        {
            aRig.TurnPair(aA, aB);
            aRig.Host.Step(40);
        }
        // Two unmeasured rounds take the one-time allocations, such as first calls and growing
        // buffers, out of the figures.
        Try();
        Try();
        // Clearing a list keeps its capacity, so the events of the measured round fit without the
        // recording itself allocating.
        aRig.Bus.Events.Clear();

        // The counter covers the current thread only, so work on other threads does not disturb
        // the figures.
        var aBefore = GC.GetAllocatedBytesForCurrentThread();
        aRig.Host.Step(60);
        var aIdle = GC.GetAllocatedBytesForCurrentThread() - aBefore;
        aBefore = GC.GetAllocatedBytesForCurrentThread();
        Try();
        var aTurning = GC.GetAllocatedBytesForCurrentThread() - aBefore;

        // Both figures are compared after the measuring is over, so what the assertion allocates
        // is not counted.
        Assert.Equal((0L, 0L), (aIdle, aTurning));
        // Three tries of two turns each make 6, which proves that the measured round really turned
        // cards and was not idle.
        Assert.Equal(6, aRig.State.mMovesMade);
        Assert.False(aA.mIsFlipped || aB.mIsFlipped);
    }
}
