using Engine;
using Engine.Drawing;
using Xunit;

namespace Game.Tests.Story;

public sealed class StatuePieceTests
{
    private const double Frame = FrameTime.FixedStep;

    /// <summary>Steps <paramref name="pFrames"/> frames and gives the value after each.</summary>
    private static float[] Each(StatueRig pRig, int pFrames, Func<float> pValue)
    {
        var aValues = new float[pFrames];
        for (var i = 0; i < pFrames; i++)
        {
            pRig.Host.Step();
            aValues[i] = pValue();
        }
        return aValues;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 0f)]
    [InlineData(false, -1f)]
    public void A_fade_of_no_time_sets_every_picture_on_the_next_frame(bool pShow, float pTimer)
    {
        using var aRig = new StatueRig();
        aRig.Statue.ToogleYavras(!pShow);
        aRig.Parts[4].Base!.Color = Color.White with { A = 0.5f };

        aRig.Statue.FadeYavras(pShow, pTimer);
        Assert.Equal(0.5f, aRig.BaseAlpha(4));
        aRig.Host.Step();

        for (var i = 0; i < aRig.Parts.Count; i++)
        {
            Assert.Equal(pShow ? Color.White : Color.White with { A = 0f }, aRig.Parts[i].Base!.Color);
            Assert.Equal(pShow ? 0f : 1f, aRig.GlowAlpha(i)); // the glows are left alone
        }
    }

    [Theory]
    // Out over 0.2 s from full and from 0.6; in over 0.3 s from 0.4; in over 0.15 s from nothing.
    [InlineData(false, 0.2f, 1f)]
    [InlineData(false, 0.2f, 0.6f)]
    [InlineData(true, 0.3f, 0.4f)]
    [InlineData(true, 0.15f, 0f)]
    public void A_fade_moves_the_alpha_every_0_05_s_by_a_step_of_its_start_and_does_not_clamp_the_last_step(bool pShow, float pTimer, float pStart)
    {
        using var aRig = new StatueRig();
        foreach (var aPart in aRig.Parts) aPart.Base!.Color = Color.White with { A = pStart };

        aRig.Statue.FadeYavras(pShow, pTimer);
        var aAlphas = Each(aRig, 60, () => aRig.BaseAlpha(7));

        // The steps: as many as the remaining time, counted down from the fade's time by 0.05 in single precision,
        // stays above 0; each moves the alpha by 0.05 x (the way to go at the start / the fade's time).
        var aSteps = 0;
        for (var aRemaining = pTimer; aRemaining > 0f; aRemaining -= 0.05f) aSteps++;
        var aStep = 0.05f * (pShow ? 1f - pStart : pStart) / pTimer * (pShow ? 1f : -1f);
        for (var aFrame = 0; aFrame < aAlphas.Length; aFrame++)
        {
            // The first step comes one frame after the call, the next ones every three frames (0.05 s).
            var aDone = Math.Min(aSteps, aFrame / 3 + 1);
            Assert.Equal(pStart + aDone * aStep, aAlphas[aFrame], 1e-5f);
        }
        Assert.Equal(pStart + aSteps * aStep, aRig.BaseAlpha(0), 1e-5f);
        Assert.Equal(Color.White with { A = aRig.BaseAlpha(0) }, aRig.Parts[0].Base!.Color);
    }

    [Fact]
    public void A_flash_of_three_in_1_5_s_takes_the_glow_up_and_down_three_times_every_half_second()
    {
        using var aRig = new StatueRig();
        var aPart = aRig.Parts[6];
        aPart.FlashYavra(3, 1.5f);
        var aGlow = Each(aRig, 120, () => aRig.GlowAlpha(6));
        double T(int pFrame) => (pFrame + 1) * Frame; // since the call; the flash begins one frame after it

        // half = 1.5 / (2 x 3) = 0.25 s: each rise and fall takes 0.95 of it and the next starts 0.25 s after.
        for (var k = 0; k < 3; k++)
        {
            var aUp = Enumerable.Range(0, 120).First(f => T(f) > 0.5 * k + Frame / 2 && aGlow[f] >= 0.999f);
            var aDown = Enumerable.Range(0, 120).First(f => T(f) > 0.5 * k + 0.25 + Frame / 2 && aGlow[f] <= 0.001f);
            Assert.InRange(T(aUp), 0.5 * k + 0.2375, 0.5 * k + 0.2375 + 2 * Frame);
            Assert.InRange(T(aDown), 0.5 * k + 0.4875, 0.5 * k + 0.4875 + 2 * Frame);
            Assert.InRange(aGlow[aUp - 6], 0.1f, 0.9f); // a ramp, not a jump
        }
        Assert.All(aGlow.Where((_, f) => T(f) > 1.5 + Frame), static a => Assert.Equal(0f, a));
        Assert.False(aPart.Glow!.Object.IsTweening);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_flash_of_no_pulses_leaves_the_glow_as_it_is(int pNum)
    {
        using var aRig = new StatueRig();
        aRig.Parts[1].Glow!.Color = Color.White with { A = 0.3f };

        aRig.Parts[1].FlashYavra(pNum, 1f);
        aRig.Host.StepSeconds(1.2f);

        Assert.Equal(0.3f, aRig.GlowAlpha(1));
    }

    [Fact]
    public void Hiding_a_piece_clears_picture_and_glow_and_stops_its_sparkle_with_the_sparkles_below_it()
    {
        using var aRig = new StatueRig();
        var aPart = aRig.Parts[8];
        ParticleSystem? aChild = null;
        aRig.Host.Runtime.Build(() =>
        {
            aChild = new SceneObject("Extra", aPart.mPsys!.Object).AddComponent<ParticleSystem>();
            aChild.PlayOnAwake = false;
        });
        aRig.Statue.ToogleYavras(true);
        Assert.All(aRig.Parts, static p => Assert.Equal(Color.White, p.Base!.Color));
        Assert.All(aRig.Parts, static p => Assert.Equal(Color.White, p.Glow!.Color));
        aPart.FireParticles();
        aRig.Host.Step();
        Assert.True(aPart.mPsys!.IsPlaying);
        Assert.True(aChild!.IsPlaying);

        aRig.Statue.ToogleYavras(false);

        Assert.False(aPart.mPsys.IsPlaying);
        Assert.False(aChild.IsPlaying);
        Assert.All(aRig.Parts, static p => Assert.Equal(Color.White with { A = 0f }, p.Base!.Color));
        Assert.All(aRig.Parts, static p => Assert.Equal(Color.White with { A = 0f }, p.Glow!.Color));
    }
}
