/*
 * Checks how SpriteFlashHelper and ImageFlash pulse the alpha of a sprite and of an interface
 * image, with 15 frames for each rise or fall. A make method spawns the flasher with its target,
 * ToggleFlash starts or stops it, and stepping the host moves the pulse on. The two follow
 * different rules: at a count of 0 the sprite pulses on while the image stops after one rise, a
 * second start is ignored by the sprite but restarts the image, and a stop while idle changes only
 * the image.
 */
using Engine;
using Engine.Drawing;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Xunit;

namespace Game.Tests.Animation;

public sealed class FlashTests
{
    /// <summary>
    /// Alpha 0.7 is neither 0 nor the peak of 0.8, so an untouched target can be told from one that
    /// was reset or pulsed.
    /// </summary>
    private static readonly Color sGlow = new(0.9f, 0.6f, 0.1f, 0.7f);

    /// <summary>Steps <paramref name="pFrames"/> frames and gives the alpha after each.</summary>
    private static float[] Alphas(TestHost pHost, Func<float> pAlpha, int pFrames)
    {
        // Entry i holds the alpha after i + 1 steps, so the first half of 15 frames ends at index
        // 14.
        var aAlphas = new float[pFrames];
        for (var i = 0; i < pFrames; i++)
        {
            pHost.Step();
            aAlphas[i] = pAlpha();
        }
        return aAlphas;
    }

    private static SpriteFlashHelper MakeSpriteFlash(TestHost pHost, int pMaxCount, out SpriteRenderer pSprite)
    {
        // A lambda cannot capture an out parameter, so the renderer travels through a local that
        // the callback fills before Spawn returns.
        SpriteRenderer? aSprite = null;
        var aFlash = pHost.Spawn<SpriteFlashHelper>("Glow", f =>
        {
            aSprite = f.Object.AddComponent<SpriteRenderer>();
            aSprite.Color = sGlow;
            f.SpriteToFlash = aSprite;
            f.MaxAlpha = 0.8f;
            f.FlashTime = 0.25f; // 15 frames
            f.MaxFlashCount = pMaxCount;
        });
        pSprite = aSprite!;
        return aFlash;
    }

    private static ImageFlash MakeImageFlash(TestHost pHost, int pMaxCount, out Image pImage)
    {
        Image? aImage = null;
        var aFlash = pHost.Spawn<ImageFlash>("Help", f =>
        {
            aImage = f.Object.AddComponent<Image>();
            aImage.Color = sGlow;
            f.ImageToFlash = aImage;
            f.MaxAlpha = 0.8f;
            f.FlashTime = 0.25f;
            f.MaxFlashCount = pMaxCount;
        });
        pImage = aImage!;
        return aFlash;
    }

    [Fact]
    public void A_sprite_pulse_of_four_rises_falls_rises_falls_and_stops_at_alpha_0_keeping_its_colour()
    {
        using var aHost = new TestHost();
        var aFlash = MakeSpriteFlash(aHost, 4, out var aSprite);
        aFlash.ToggleFlash(true);
        Assert.Equal(sGlow with { A = 0f }, aSprite.Color);

        var aAlphas = Alphas(aHost, () => aSprite.Alpha, 80);
        Assert.Equal(0.8f, aAlphas[14], 1e-3f);  // end of the first rise
        Assert.Equal(0f, aAlphas[29], 1e-3f);
        Assert.Equal(0.8f, aAlphas[44], 1e-3f);
        // Index 52 is frame 53, 8 of 15 frames into the fall: 0.8 × 7 / 15 ≈ 0.373, which the
        // tolerance of 0.03 lets pass as 0.4.
        Assert.Equal(0.4f, aAlphas[52], 0.03f);   // half-way down the second fall
        // Four halves end with frame 60, index 59. The comparison is exact, so the stop has to set
        // 0 and not leave a rounding remainder.
        Assert.All(aAlphas[59..], a => Assert.Equal(0f, a));
        Assert.False(aFlash.mFlashing);
        Assert.Equal(4, aFlash.mFlashCounts);
        Assert.Equal(sGlow with { A = 0f }, aSprite.Color);
        Assert.InRange(aAlphas.Max(), 0.79f, 0.81f);
    }

    [Fact]
    public void A_sprite_pulse_without_a_count_runs_until_toggled_off_and_toggles_to_its_own_state_do_nothing()
    {
        using var aHost = new TestHost();
        var aFlash = MakeSpriteFlash(aHost, 0, out var aSprite);
        aFlash.ToggleFlash(false); // not flashing yet: nothing changes
        Assert.Equal(sGlow, aSprite.Color);

        aFlash.ToggleFlash(true);
        // 600 frames are 40 halves. After an even number the pulse is rising again, and 7 frames
        // later it stands at 0.8 × 7 / 15 ≈ 0.373.
        aHost.Step(600 + 7);
        Assert.True(aFlash.mFlashing);
        Assert.Equal(40, aFlash.mFlashCounts);
        Assert.Equal(0.8f * 7f / 15f, aSprite.Alpha, 0.01f);

        aFlash.ToggleFlash(true); // already on: no restart
        Assert.Equal(0.8f * 7f / 15f, aSprite.Alpha, 0.01f);
        aFlash.ToggleFlash(false);
        Assert.False(aFlash.mFlashing);
        Assert.Equal(sGlow with { A = 0f }, aSprite.Color);
        aHost.Step(10);
        Assert.Equal(0f, aSprite.Alpha);
    }

    /// <summary>
    /// The half that reaches the count ends at alpha 0 even when it is a rise. With a count of 3,
    /// frame 45 would be the second peak, but the stop in that same frame makes index 44 read 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]  // 0 or less stops after the first rise
    [InlineData(-3, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void An_image_pulse_stops_at_alpha_0_once_its_count_is_reached(int pMaxCount, int pHalves)
    {
        using var aHost = new TestHost();
        var aFlash = MakeImageFlash(aHost, pMaxCount, out var aImage);
        aFlash.ToggleFlash(true);
        var aAlphas = Alphas(aHost, () => aImage.Alpha, 15 * pHalves + 30);
        Assert.Equal(0.8f * 14f / 15f, aAlphas[13], 1e-3f); // rising in the first half
        Assert.All(aAlphas[(15 * pHalves - 1)..], a => Assert.Equal(0f, a));
        Assert.False(aFlash.mFlashing);
        Assert.Equal(pHalves, aFlash.mFlashCounts);
    }

    [Fact]
    public void An_image_pulse_restarts_from_alpha_0_and_a_stop_before_any_start_keeps_the_image_colour()
    {
        using var aHost = new TestHost();
        var aFlash = MakeImageFlash(aHost, 4, out var aImage);
        aFlash.ToggleFlash(false);
        Assert.Equal(sGlow with { A = 0f }, aImage.Color);

        aFlash.ToggleFlash(true);
        // 15 frames up and 5 down. Without a restart, the 15 steps further below would end 5
        // frames into the second rise, at about 0.27 and not at the peak.
        aHost.Step(20); // falling
        aFlash.ToggleFlash(true);
        Assert.Equal(0f, aImage.Alpha);
        Assert.Equal(0, aFlash.mFlashCounts);
        aHost.Step(15);
        Assert.Equal(0.8f, aImage.Alpha, 1e-3f);
        Assert.Equal(sGlow with { A = aImage.Alpha }, aImage.Color);
    }

    [Fact]
    public void A_pulse_without_a_target_or_with_no_flash_time_logs_and_does_not_start()
    {
        using var aHost = new TestHost();
        var aNoTarget = aHost.Spawn<SpriteFlashHelper>("No target");
        aNoTarget.ToggleFlash(true);
        var aNoTime = MakeImageFlash(aHost, 2, out var aImage);
        // Cleared after the spawn, so ToggleFlash itself has to check the time. The refused start
        // must also leave the image's alpha at 0.7.
        aNoTime.FlashTime = 0f;
        aNoTime.ToggleFlash(true);
        aHost.Step(30);
        Assert.False(aNoTarget.mFlashing);
        Assert.False(aNoTime.mFlashing);
        Assert.Equal(sGlow, aImage.Color);
        Assert.Equal(2, aHost.Console.ErrorCount);
    }
}
