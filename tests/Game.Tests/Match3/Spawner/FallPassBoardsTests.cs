using System.Globalization;
using System.Text;
using Game.Match3;
using Game.Tests.Match3.Board;
using Xunit;

namespace Game.Tests.Match3.Spawner;

/// <summary>
/// Boards of mixed squares (holes, walls, sticky squares, disabled squares) half filled with runes and left to fall
/// with no drop squares, frame by frame, with the fall pass as it runs now and as first written
/// (<see cref="RuneSpawner.sFallsAsWritten"/>): after every frame each square has the same kind, fill state, timer,
/// rune and wakefulness, and each rune the same path, segment times, place and state.
/// </summary>
public sealed class FallPassBoardsTests
{
    private const int Frames = 60;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void A_board_falls_the_same_with_the_fall_pass_cut_as_with_the_fall_as_first_written(int pSeed)
    {
        var aWritten = Fall(pSeed, pAsWritten: true);
        var aCut = Fall(pSeed, pAsWritten: false);

        Assert.Equal(Frames, aCut.Count);
        for (var i = 0; i < Frames; i++) Assert.Equal(aWritten[i], aCut[i]);
        // The board did fall, along more than one segment somewhere.
        Assert.NotEqual(aWritten[0], aWritten[Frames - 1]);
        Assert.Contains(aWritten, static f => f.Contains("path2", StringComparison.Ordinal));
    }

    /// <summary>Each frame's record of the board of <paramref name="pSeed"/> as its runes fall.</summary>
    private static List<string> Fall(int pSeed, bool pAsWritten)
    {
        var aRandom = new Random(pSeed);
        var aMap = new StringBuilder();
        for (var y = 0; y < 14; y++)
        {
            for (var x = 0; x < 15; x++)
            {
                var aRoll = aRandom.Next(100);
                aMap.Append(aRoll switch { < 66 => '0', < 72 => 's', < 75 => 'S', < 85 => 'o', < 95 => '.', _ => '#' });
            }
            aMap.Append('\n');
        }
        RuneSpawner.sFallsAsWritten = pAsWritten;
        try
        {
            using var aRig = new SpawnerRig(BoardText.Level(aMap.ToString(), pTop: 0, pLeft: 2));
            aRig.Play();
            for (var y = 0; y < 14; y++)
            {
                for (var x = 2; x < 17; x++)
                {
                    if (aRig.Grid[y, x] is { } aSquare && aSquare.IsFlagSet(SquareProperties.SQUARE_CAN_HAVE_RUNES)
                        && aSquare.mState == SquareState.SQUARE_EMPTY && aRandom.Next(100) < 55)
                    {
                        aRig.Put(y, x, aRandom.Next(6));
                    }
                }
            }
            var aFrames = new List<string>();
            for (var i = 0; i < Frames; i++)
            {
                aRig.Host.Step();
                aFrames.Add(Record(aRig));
            }
            return aFrames;
        }
        finally
        {
            RuneSpawner.sFallsAsWritten = false;
        }
    }

    private static string Record(SpawnerRig pRig)
    {
        var aText = new StringBuilder();
        foreach (var aSquare in pRig.Grid)
        {
            if (aSquare is null)
            {
                aText.Append("-\n");
                continue;
            }
            aText.Append(CultureInfo.InvariantCulture,
                $"{aSquare.mY},{aSquare.mX} {aSquare.mType} {aSquare.mState} {BitConverter.SingleToInt32Bits(aSquare.mStateChangeTimer)} asleep {aSquare.StepsAsleep}");
            if (aSquare.mRune is { } aRune)
            {
                var aData = aRune.mRuneData;
                aText.Append(CultureInfo.InvariantCulture, $" rune {aData.mRuneID} {aData.mState} at {aRune.Object.LocalPosition} to {aData.mPosTarget}");
                if (aData.mPath is { } aPath)
                {
                    aText.Append(CultureInfo.InvariantCulture, $" path{aPath.Length} {string.Join(";", aPath)}");
                    aText.Append(CultureInfo.InvariantCulture, $" times {string.Join(";", aData.mPathTimerVec!.Select(static t => BitConverter.SingleToInt32Bits(t)))}");
                }
            }
            aText.Append('\n');
        }
        return aText.ToString();
    }
}
