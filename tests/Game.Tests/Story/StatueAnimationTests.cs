using System.Numerics;
using Engine;
using Engine.Diagnostics;
using Game.Meta.Story;
using Xunit;

namespace Game.Tests.Story;

public sealed class StatueAnimationTests
{
    private const double Frame = FrameTime.FixedStep;

    /// <summary>What one frame of the animation showed, at its time since the animation's first frame.</summary>
    private sealed record Sample(double T, bool Finished, float[] Bases, float[] Glows, Vector3[] Positions, Vector3[] Scales, bool[] Sparkling,
        int Thuds, int Magics);

    /// <summary>Starts the animation of piece <paramref name="pPiece"/> and records every frame for <paramref name="pSeconds"/>.</summary>
    private static List<Sample> Run(StatueRig pRig, int pPiece, double pSeconds, Action<double>? pEachFrame = null)
    {
        pRig.Statue.DisplayYavra(pPiece);
        return Record(pRig, pRig.Now + Frame, pSeconds, pEachFrame);
    }

    private static List<Sample> Record(StatueRig pRig, double pFirst, double pSeconds, Action<double>? pEachFrame = null)
    {
        var aSamples = new List<Sample>();
        var aParts = pRig.Parts;
        while (pRig.Now - pFirst < pSeconds)
        {
            pRig.Host.Step();
            var aT = pRig.Now - pFirst;
            aSamples.Add(new Sample(aT, pRig.Statue.IsFinished(),
                aParts.Select(static p => p.Base!.Color.A).ToArray(), aParts.Select(static p => p.Glow!.Color.A).ToArray(),
                aParts.Select(static p => p.Object.Position).ToArray(), aParts.Select(static p => p.Object.LocalScale).ToArray(),
                aParts.Select(static p => p.mPsys!.IsPlaying).ToArray(), pRig.Heard.CountStarts(StatueRig.Thud), pRig.Heard.CountStarts(StatueRig.Magic)));
            pEachFrame?.Invoke(aT);
        }
        return aSamples;
    }

    /// <summary>The first sample at or after <paramref name="pT"/>.</summary>
    private static Sample At(List<Sample> pSamples, double pT) => pSamples.First(s => s.T >= pT - 1e-6);

    /// <summary>The pieces' places once the figure is laid out.</summary>
    private static (Vector3[] Positions, Vector3[] Scales) Rest(StatueRig pRig) =>
        (pRig.Parts.Select(static p => p.Object.Position).ToArray(), pRig.Parts.Select(static p => p.Object.LocalScale).ToArray());

    /// <summary>The time of the frame in which a sound was first started.</summary>
    private static double FirstFrameWith(List<Sample> pSamples, Func<Sample, int> pStarts) => pSamples.First(s => pStarts(s) > 0).T;

    /// <summary>How many separate times the values rise above 0.9 after being below 0.1.</summary>
    private static int Pulses(IEnumerable<float> pValues)
    {
        var aCount = 0;
        var aLow = true;
        foreach (var aValue in pValues)
        {
            if (aLow && aValue > 0.9f)
            {
                aCount++;
                aLow = false;
            }
            else if (!aLow && aValue < 0.1f)
            {
                aLow = true;
            }
        }
        return aCount;
    }

    [Fact]
    public void At_time_scale_1_the_piece_flies_in_lands_flashes_and_sparkles_with_the_others_and_the_animation_ends_after_6_5_s()
    {
        using var aRig = new StatueRig();
        var (aRest, aRestScale) = Rest(aRig);
        aRig.Statue.ToogleYavras(false);
        var aRun = Run(aRig, 3, 7.0);

        // Step 2: every picture clear; the three pieces found before fade in over 0.3 s, the rest stay clear.
        Assert.All(aRun[0].Bases[3..], static a => Assert.Equal(0f, a));
        var aHalfSecond = At(aRun, 0.5 - Frame);
        for (var i = 0; i < 3; i++) Assert.InRange(aHalfSecond.Bases[i], 0.999f, 1.2f); // up to one step of 1/6 past 1
        Assert.All(aHalfSecond.Bases[3..], static a => Assert.Equal(0f, a));

        // Step 3 (0.5 s): the new piece in the middle of the screen at four times its size, fading in, for 1 s.
        foreach (var aT in new[] { 0.5, 1.0, 1.5 - Frame })
        {
            Assert.Equal(Vector3.Zero, At(aRun, aT).Positions[3]);
            Assert.Equal(aRestScale[3] * 4f, At(aRun, aT).Scales[3]);
        }
        Assert.Equal(aRest[3], At(aRun, 0.5 - Frame).Positions[3]);
        Assert.InRange(At(aRun, 1.5 - Frame).Bases[3], 0.999f, 1.1f);

        // Step 4 (1.5 s): back to its place and size over 0.4 s, then the thud.
        var aLanded = At(aRun, 1.9 + Frame);
        Assert.Equal(aRest[3].X, aLanded.Positions[3].X, 1e-3f);
        Assert.Equal(aRest[3].Y, aLanded.Positions[3].Y, 1e-3f);
        Assert.Equal(aRestScale[3], aLanded.Scales[3]);
        Assert.InRange(At(aRun, 1.7).Positions[3].Length(), 0.1f, aRest[3].Length() - 0.1f);
        // (A tween takes its first step in the frame it starts, so it ends a frame before 0.4 s have passed.)
        Assert.Equal(1, aRun[^1].Thuds);
        Assert.InRange(FirstFrameWith(aRun, static s => s.Thuds), 1.9 - Frame - 1e-6, 1.9 + 1e-6);

        // Step 5 (2 s): only the new piece's glow rises and falls, three times, within 1.5 s.
        var aGlows = aRun.Select(static s => s.Glows[3]).ToList();
        Assert.Equal(3, Pulses(aGlows));
        Assert.All(aRun.Where(static s => s.T < 2.0), static s => Assert.Equal(0f, s.Glows[3]));
        Assert.All(aRun.Where(static s => s.T > 3.55), static s => Assert.Equal(0f, s.Glows[3], 1e-4f));
        Assert.All(aRun, static s => Assert.All(s.Glows.Where(static (_, i) => i != 3), static g => Assert.Equal(0f, g)));

        // Step 6 (4 s): the magic sound, and pieces 0 to 3 sparkle.
        Assert.Equal(1, aRun[^1].Magics);
        Assert.Equal(4.0, FirstFrameWith(aRun, static s => s.Magics), 1e-6);
        Assert.All(aRun.Where(static s => s.T < 4.0 - 1e-6), static s => Assert.DoesNotContain(true, s.Sparkling));
        Assert.Equal([true, true, true, true, false, false, false, false, false, false], At(aRun, 4.0).Sparkling);

        // Step 7 (6.5 s): finished.
        Assert.All(aRun.Where(static s => s.T < 6.5 - 1e-6), static s => Assert.False(s.Finished));
        Assert.True(At(aRun, 6.5).Finished);
        Assert.Equal(6.5, aRun.First(static s => s.Finished).T, 1e-6);
        // The pieces found so far stay shown, the others clear, every piece in its place.
        var aEnd = aRun[^1];
        Assert.All(aEnd.Bases[..4], static a => Assert.InRange(a, 0.999f, 1.2f));
        Assert.All(aEnd.Bases[4..], static a => Assert.Equal(0f, a));
        Assert.Equal(aRest.Select(static p => new Vector2(MathF.Round(p.X, 2), MathF.Round(p.Y, 2))),
            aEnd.Positions.Select(static p => new Vector2(MathF.Round(p.X, 2), MathF.Round(p.Y, 2))));
    }

    [Fact]
    public void The_first_piece_alone_flies_in_flashes_and_is_the_only_one_to_sparkle()
    {
        using var aRig = new StatueRig();
        var aRun = Run(aRig, 0, 6.6);

        Assert.All(aRun, static s => Assert.All(s.Bases[1..], static a => Assert.Equal(0f, a)));
        Assert.Equal(Vector3.Zero, At(aRun, 1.0).Positions[0]);
        Assert.Equal(3, Pulses(aRun.Select(static s => s.Glows[0])));
        Assert.Equal([true, false, false, false, false, false, false, false, false, false], At(aRun, 4.0).Sparkling);
        Assert.True(aRun[^1].Finished);
    }

    [Fact]
    public void A_quarter_time_scale_set_during_the_first_wait_keeps_that_wait_and_shortens_every_later_one()
    {
        using var aRig = new StatueRig();
        var aScaled = false;
        var aRun = Run(aRig, 1, 3.0, t =>
        {
            if (aScaled || t < 0.2) return;
            aRig.Statue.SetTimeScale(0.25f);
            aScaled = true;
        });

        // The running wait of 0.5 s still ends at 0.5 s; then 1 s becomes 0.25, 0.4 s 0.1, 0.5 s 0.125, 2 s 0.5 and
        // 2.5 s 0.625 (each wait ends on the first frame at or after its time, so a frame may be added per wait).
        Assert.Equal(0.5, aRun.First(static s => s.Positions[1] == Vector3.Zero).T, 1e-6);
        Assert.InRange(aRun.First(static s => s.Positions[1] != Vector3.Zero && s.T > 0.5).T, 0.75, 0.75 + Frame + 1e-6);
        Assert.InRange(FirstFrameWith(aRun, static s => s.Thuds), 0.85 - Frame - 1e-6, 0.85 + Frame);
        Assert.InRange(FirstFrameWith(aRun, static s => s.Magics), 1.375, 1.375 + 3 * Frame);
        Assert.InRange(aRun.First(static s => s.Finished).T, 2.0, 2.0 + 4 * Frame);
        Assert.Equal(0.25f, aRig.Statue.mTimeScale);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(-2)]
    [InlineData(10)]
    [InlineData(25)]
    public void A_piece_the_figure_does_not_have_finishes_at_once_with_a_warning_and_shows_nothing(int pPiece)
    {
        using var aRig = new StatueRig();
        var (aRest, aRestScale) = Rest(aRig);

        aRig.Statue.DisplayYavra(pPiece);

        Assert.True(aRig.Statue.IsFinished());
        var aWarning = Assert.Single(aRig.Host.Console.Lines, static l => l.Channel == ConsoleChannel.Warning);
        Assert.Contains($"there is no statue piece {pPiece} (the figure has 10)", aWarning.Text, StringComparison.Ordinal);
        var aRun = Record(aRig, aRig.Now + Frame, 7.0);
        Assert.All(aRun, static s => Assert.True(s.Finished));
        Assert.All(aRun, static s => Assert.All(s.Bases, static a => Assert.Equal(0f, a)));
        Assert.Equal(0, aRun[^1].Thuds + aRun[^1].Magics);
        Assert.Equal(aRest, aRun[^1].Positions);
        Assert.Equal(aRestScale, aRun[^1].Scales);
    }

    [Fact]
    public void A_displayer_without_pieces_finishes_at_once()
    {
        using var aRig = new StatueRig();
        var aBare = aRig.Host.Spawn<YavraDisplayer>("Bare");

        aBare.DisplayYavra(0);

        Assert.True(aBare.IsFinished());
        Assert.Null(aBare.mYavras);
    }

    [Theory]
    // While the pieces found before fade in, while the new piece waits in the middle, and while it flies back.
    [InlineData(0.25)]
    [InlineData(1.0)]
    [InlineData(1.7)]
    public void A_second_animation_stops_the_first_and_puts_its_piece_back_in_place(double pInterruptAt)
    {
        using var aRig = new StatueRig();
        var (aRest, aRestScale) = Rest(aRig);
        Run(aRig, 5, pInterruptAt - 1e-6);

        aRig.Statue.DisplayYavra(2);
        Assert.Equal(aRest[5], aRig.Parts[5].Object.Position);
        Assert.Equal(aRestScale[5], aRig.Parts[5].Object.LocalScale);
        Assert.False(aRig.Statue.IsFinished());
        var aRun = Record(aRig, aRig.Now + Frame, 7.0);

        Assert.Equal(6.5, aRun.First(static s => s.Finished).T, 1e-6);
        var aEnd = aRun[^1];
        Assert.Equal(1, aEnd.Thuds);
        Assert.Equal(1, aEnd.Magics);
        Assert.All(aEnd.Bases[..3], static a => Assert.InRange(a, 0.999f, 1.2f));
        Assert.All(aEnd.Bases[3..], static a => Assert.Equal(0f, a));
        Assert.Equal([true, true, true, false, false, false, false, false, false, false], At(aRun, 4.0).Sparkling);
        Assert.Equal(Vector3.Zero, At(aRun, 1.0).Positions[2]);
        Assert.Equal(aRestScale, aEnd.Scales);
        for (var i = 0; i < aRest.Length; i++)
        {
            Assert.Equal(aRest[i].X, aEnd.Positions[i].X, 1e-3f);
            Assert.Equal(aRest[i].Y, aEnd.Positions[i].Y, 1e-3f);
        }
    }

    [Fact]
    public void Switching_the_panel_off_during_the_flight_puts_the_piece_back_in_place()
    {
        using var aRig = new StatueRig();
        var (aRest, aRestScale) = Rest(aRig);
        Run(aRig, 4, 1.0);
        Assert.Equal(Vector3.Zero, aRig.Parts[4].Object.Position);

        aRig.Panel.SetActive(false);

        Assert.Equal(aRest[4], aRig.Parts[4].Object.Position);
        Assert.Equal(aRestScale[4], aRig.Parts[4].Object.LocalScale);
    }
}
