using System.Text;
using Engine;
using Game.Match3;
using Game.PlayerData;
using Game.Tests.Match3.Play;
using Xunit;

namespace Game.Tests.Match3.Swap;

/// <summary>
/// The cascade scan leaves out the starts whose squares' join keys show no line, and does not run again where nothing
/// was set since it found nothing. The keys' answer must be the
/// automatic test's own at every square of every board: mixed boards of every rune and square kind, modifiers, runes
/// on their way out and runes that do not rest; and the seeded play of the busiest level, frame by frame. The same
/// seeded play scanned both ways must give the same matches and the same board.
/// </summary>
public sealed class JoinKeyTests
{
    private const string RuneChars = "aaabbbccd**BGRCXWHM";
    private const string KindChars = "00000000112is.S#o";

    /// <summary>Where the keys and the automatic test disagree on the board as it is, as "x,y" entries.</summary>
    private static List<string> Disagreements(RuneSwapAndMatch pReferee)
    {
        var aBoard = BoardManager.GetBoardGrid()!;
        pReferee.ForgetJoinKeys(aBoard);
        var aWrong = new List<string>();
        for (var y = 0; y < aBoard.GetLength(0); y++)
        {
            for (var x = 0; x < aBoard.GetLength(1); x++)
            {
                if (aBoard[y, x] is not { } aSquare) continue;
                var aFull = pReferee.TryAutoMatch(new SquareInfo(aSquare, pY: y, pX: x)).mMatchSuccess;
                if (pReferee.MayStartLine(aBoard, y, x) != aFull) aWrong.Add($"{x},{y} (a line: {aFull})");
            }
        }
        return aWrong;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_keys_answer_as_the_automatic_test_on_mixed_boards(int pSeed)
    {
        var aRandom = new Random(pSeed);
        const int Size = 8;
        var aRunes = new StringBuilder();
        var aKinds = new StringBuilder();
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                aRunes.Append(RuneChars[aRandom.Next(RuneChars.Length)]);
                aKinds.Append(KindChars[aRandom.Next(KindChars.Length)]);
            }
            aRunes.Append('|');
            aKinds.Append('|');
        }
        using var aRig = new SwapRig(aRunes.ToString(), aKinds.ToString(), pTop: 1, pLeft: 1);
        var aChecked = 0;
        // Each round changes a few runes more: a row-only or column-only modifier, a rune on its way out, one that
        // does not rest, a new id; the keys are read again for each board.
        for (var aRound = 0; aRound < 12; aRound++)
        {
            Assert.Empty(Disagreements(aRig.Referee));
            aChecked++;
            for (var i = 0; i < 6; i++)
            {
                if (aRig.RuneAt(aRandom.Next(Size), aRandom.Next(Size)) is not Game.Match3.Rune aRune) continue;
                switch (aRandom.Next(6))
                {
                    case 0: aRune.SetModifiers(RuneModifiers.RUNEMODIF_VERT_MATCHER); break;
                    case 1: aRune.SetModifiers(RuneModifiers.RUNEMODIF_HORIZ_MATCHER); break;
                    case 2: aRune.SetProps(Game.Match3.Rune.RuneProps.MarkedForDestruction); break;
                    case 3: aRune.mRuneData.mState = Game.Match3.Rune.State.Swapping; break;
                    case 4: aRune.mRuneData.mRuneID = SwapRig.RuneId(RuneChars[aRandom.Next(RuneChars.Length)]); break;
                    default: aRune.SetModifiers(0); break;
                }
            }
        }
        Assert.Equal(12, aChecked);
    }

    [Theory]
    [InlineData("aa*bb", "wildcard between two colours: each side of two lines up by itself in the swap, not here")]
    [InlineData("*a*|b.a|b.a", "wildcards taking a colour at the first joining rune")]
    [InlineData("***|***|***", "wildcards only")]
    [InlineData("abab|aaab|Wa*a|aHaa", "weight and holy water stop a line")]
    [InlineData("XaaX|aXaa|MMMa", "clear-all stops a line, special ids line up with themselves")]
    public void The_keys_answer_as_the_automatic_test_on_drawn_boards(string pRunes, string pWhat)
    {
        using var aRig = new SwapRig(pRunes, pTop: 2, pLeft: 2);
        Assert.True(Disagreements(aRig.Referee).Count == 0, pWhat);
        // The same with every rune made row-only, then column-only.
        foreach (var aModifier in new[] { RuneModifiers.RUNEMODIF_VERT_MATCHER, RuneModifiers.RUNEMODIF_HORIZ_MATCHER })
        {
            for (var y = 0; y < 4; y++)
            {
                for (var x = 0; x < 5; x++) aRig.RuneAt(x, y)?.SetModifiers(aModifier);
            }
            Assert.True(Disagreements(aRig.Referee).Count == 0, $"{pWhat}, modifier {aModifier}");
        }
    }

    /// <summary>
    /// A row of three that is no line until one thing the scan reads is set: the scan that found nothing must find the
    /// line after that setting, though nothing else moved.
    /// </summary>
    [Theory]
    [InlineData("property", "aaa")]
    [InlineData("modifier", "aaa")]
    [InlineData("state", "aaa")]
    [InlineData("id", "aab")]
    [InlineData("rune", "aa.")]
    public void A_scan_that_found_nothing_finds_the_line_one_setting_makes(string pSetting, string pRow)
    {
        using var aRig = new SwapRig(pRow, pTop: 3, pLeft: 3);
        var aMiddle = aRig.RuneAt(1, 0)!;
        switch (pSetting)
        {
            case "property": aMiddle.SetProps(Game.Match3.Rune.RuneProps.MarkedForDestruction); break;
            case "modifier": aMiddle.SetModifiers(RuneModifiers.RUNEMODIF_VERT_MATCHER); break;
            case "state": aMiddle.mRuneData.mState = Game.Match3.Rune.State.Swapping; break;
        }
        for (var i = 0; i < 3; i++) Assert.False(aRig.Referee.AutoMatch(pTriggerNotifications: false, pFlipSquares: false, pImmediate: false));
        switch (pSetting)
        {
            case "property": aMiddle.mRuneData.mProps &= ~Game.Match3.Rune.RuneProps.MarkedForDestruction; break;
            case "modifier": aMiddle.SetModifiers(0); break;
            case "state": aMiddle.mRuneData.mState = Game.Match3.Rune.State.Normal; break;
            case "id": aRig.RuneAt(2, 0)!.mRuneData.mRuneID = aMiddle.mRuneData.mRuneID; break;
            case "rune": aRig.Put(3, 5, aMiddle.mRuneData.mRuneID); break;
        }
        Assert.True(aRig.Referee.AutoMatch(pTriggerNotifications: false, pFlipSquares: false, pImmediate: false), pSetting);
    }

    [Fact]
    public void The_keys_answer_as_the_automatic_test_in_every_frame_of_the_seeded_play()
    {
        using var aRuntime = BusiestLevelPlay.Open();
        try
        {
            var aReferee = RuneSwapAndMatch._mInstance!;
            var aSwap = new SquareInfo[2];
            for (var aMove = 0; aMove < 3; aMove++)
            {
                if (RuneSwapAndMatch.FindMatchForPlayer(aSwap)) RuneSwapAndMatch.BeginSwap(aSwap[0], aSwap[1]);
                for (var f = 0; f < BusiestLevelPlay.FramesPerSwap; f++)
                {
                    aRuntime.Step();
                    var aWrong = Disagreements(aReferee);
                    Assert.True(aWrong.Count == 0, $"swap {aMove}, frame {f}: {string.Join("; ", aWrong)}");
                }
            }
        }
        finally
        {
            StaticState.ResetAll();
        }
    }

    [Fact]
    public void The_seeded_play_makes_the_same_matches_with_every_start_tested()
    {
        var aKept = Play(pEveryStart: false);
        var aFull = Play(pEveryStart: true);
        Assert.True(aFull.Count > 5, "the play makes a line by falling");
        Assert.Equal(aFull, aKept);
    }

    /// <summary>Five swaps of the busiest level: every automatic match (frame, square, count) and each swap's board.</summary>
    private static List<string> Play(bool pEveryStart)
    {
        RuneSwapAndMatch.sTestsEveryStart = pEveryStart;
        using var aRuntime = BusiestLevelPlay.Open();
        try
        {
            var aSeen = new List<string>();
            Match3EventHandler.AddHandler("MatchMadeAuto", e =>
            {
                var aMatch = (RuneMatchResult)e.mEventData!;
                aSeen.Add($"{aRuntime.Time.FrameCount}: {aMatch.mSqTested.mX},{aMatch.mSqTested.mY} x{aMatch.mMatchCount}");
            });
            var aSwap = new SquareInfo[2];
            for (var aMove = 0; aMove < 5; aMove++)
            {
                BusiestLevelPlay.Swap(aRuntime, aSwap);
                aSeen.Add(Board());
            }
            return aSeen;
        }
        finally
        {
            RuneSwapAndMatch.sTestsEveryStart = false;
            StaticState.ResetAll();
        }
    }

    private static string Board()
    {
        var aText = new StringBuilder();
        var aGrid = BoardManager.GetBoardGrid()!;
        foreach (var aSquare in aGrid)
        {
            var aRune = aSquare?.mRune;
            aText.Append(aRune is null ? "." : $"{aRune.mRuneData.mRuneID}:{(int)aRune.mRuneData.mState}:{aRune.mRuneData.mProps}").Append(' ');
        }
        aText.Append(PlayStatsManagerNx.GetPlayStats()!.mScore);
        return aText.ToString();
    }
}
