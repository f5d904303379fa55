/*
 * Runs a swap of two runes that forms no line, through SwapRig and its stepped host, and checks
 * that undoing it brings both back to the scale they had before the swap, whether 0.45 or 0.5.
 */
using System.Numerics;
using Game.Match3;
using Game.Tests.Match3.Swap;
using Xunit;

namespace Game.Tests.Match3.Board;

public sealed class RuneSwapScaleTests
{
    [Theory]
    [InlineData(0.45f)] // after one fall (0.9 of the base scale)
    [InlineData(0.5f)] // never moved
    public void Runes_swapped_without_a_line_come_back_at_the_size_they_rested_at(float pRest)
    {
        using var aRig = new SwapRig("ab");
        var (aA, aB) = (aRig.RuneAt(0, 0)!, aRig.RuneAt(1, 0)!);
        aA.Object.LocalScale = new Vector3(pRest, pRest, 1f);
        aB.Object.LocalScale = new Vector3(pRest, pRest, 1f);
        aRig.Board.Host.Step(5);

        RuneSwapAndMatch.BeginSwap(aRig.Sq(0, 0), aRig.Sq(1, 0));
        aRig.Board.Host.Step(9); // near the middle of the swap: the pressed rune larger, the other smaller
        Assert.True(aA.Object.LocalScale.X > pRest);
        Assert.True(aB.Object.LocalScale.X < pRest);
        // Normal again means the referee has finished the undo; ten further frames would expose a
        // scale that is still changing.
        aRig.Board.Host.RunUntil(() => aRig.Referee.mState == RuneSwapAndMatch.State.Normal, 120);
        aRig.Board.Host.Step(10);

        Assert.Contains("RuneSwapUndo", aRig.Names);
        Assert.Equal(pRest, aA.Object.LocalScale.X, 3);
        Assert.Equal(pRest, aB.Object.LocalScale.Y, 3);
    }
}
