/*
 * Checks that SeededRandom repeats its sequence for a given seed, keeps its draws within their
 * ranges, and that a runtime's play and cosmetic streams don't disturb each other. Seeds are
 * fixed, so each run draws the same numbers and a failure can be repeated. The range tests draw
 * thousands of values, as a single draw would say little about the bounds.
 */
using Engine.Randomness;
using Engine.Tests.Harness;
using Xunit;

namespace Engine.Tests.Randomness;

public sealed class SeededRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence_and_reseeding_starts_it_again()
    {
        var aFirst = new SeededRandom(42);
        var aSecond = new SeededRandom(42);
        var aDrawn = Enumerable.Range(0, 100).Select(_ => aFirst.Range(0, 1000)).ToArray();
        Assert.Equal(aDrawn, Enumerable.Range(0, 100).Select(_ => aSecond.Range(0, 1000)));
        // 100 numbers have been drawn by now, so a match with the first ten shows that reseeding
        // goes back to the start.
        aFirst.Reseed(42);
        Assert.Equal(aDrawn[..10], Enumerable.Range(0, 10).Select(_ => aFirst.Range(0, 1000)));
        Assert.NotEqual(aDrawn, Enumerable.Range(0, 100).Select(_ => new SeededRandom(43).Range(0, 1000)));
    }

    [Theory]
    [InlineData(0, 6)]
    [InlineData(-3, 3)]
    [InlineData(18, 54)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void Integers_fall_in_the_half_open_range_and_cover_it(int pMin, int pMax)
    {
        var aRandom = new SeededRandom(7);
        var aSeen = new HashSet<int>();
        for (var i = 0; i < 20_000; i++)
        {
            var aValue = aRandom.Range(pMin, pMax);
            Assert.InRange(aValue, pMin, pMax - 1);
            aSeen.Add(aValue);
        }
        // Coverage is checked for small ranges only, such as 18 to 54 with 36 values. The
        // subtraction is done in long because the widest range overflows int.
        if ((long)pMax - pMin <= 64) Assert.Equal((int)((long)pMax - pMin), aSeen.Count);
    }

    [Fact]
    public void An_empty_integer_range_gives_its_minimum_and_floats_stay_in_the_closed_range()
    {
        var aRandom = new SeededRandom(9);
        Assert.Equal(5, aRandom.Range(5, 5));
        // A maximum below the minimum counts as empty too.
        Assert.Equal(5, aRandom.Range(5, 2));
        for (var i = 0; i < 10_000; i++)
        {
            Assert.InRange(aRandom.Range(-1.5f, 2.5f), -1.5f, 2.5f);
            Assert.InRange(aRandom.Value, 0f, 1f);
        }
        Assert.Equal(3f, aRandom.Range(3f, 3f));
    }

    [Fact]
    public void The_cosmetic_stream_is_independent_of_the_play_stream()
    {
        using var aHost = new TestHost(pSeed: 99);
        var aPlay = Enumerable.Range(0, 20).Select(_ => aHost.Runtime.Random.Range(0, 1_000_000)).ToArray();

        using var aOther = new TestHost(pSeed: 99);
        // If the streams shared state, these 500 draws would shift the play numbers that follow.
        for (var i = 0; i < 500; i++) aOther.Runtime.CosmeticRandom.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var aPlayAfterCosmetic = Enumerable.Range(0, 20).Select(_ => aOther.Runtime.Random.Range(0, 1_000_000)).ToArray();

        Assert.Equal(aPlay, aPlayAfterCosmetic);
    }
}
