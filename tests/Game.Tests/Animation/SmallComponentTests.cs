/*
 * Checks five small scene components on simulated hosts: a two-colour image blink, a particle
 * group, a selectable button, a platform-dependent object and a store button. A test spawns its
 * component with a callback that fills in the fields, then steps frames or calls the component
 * directly and reads the state that results. Time moves through the host's steps, sixty to the
 * second, so the expected values can be worked out by hand. The platform choice and the store
 * button's opener are static, so a test sets them before the component uses them.
 */
using Engine;
using Engine.Drawing;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Xunit;

namespace Game.Tests.Animation;

public sealed class SmallComponentTests
{
    /// <summary>
    /// The colours share their green value and differ in the other channels, alpha included, so
    /// swapped weights or a forgotten alpha show up.
    /// </summary>
    private static readonly Color sFirst = new(1f, 0.5f, 0f, 1f);
    private static readonly Color sSecond = new(0f, 0.5f, 1f, 0.5f);

    /// <summary>
    /// With a cycle time of 1 s the first colour's weight after t seconds is cos(pi * t), which the
    /// expectations below rely on.
    /// </summary>
    private static UIImageBlink MakeBlink(TestHost pHost, bool pAutoStart, params Color[] pColors)
    {
        return pHost.Spawn<UIImageBlink>("Blink", b =>
        {
            b.ImageToFade = b.Object.AddComponent<Image>();
            b.FadeColors = pColors;
            b.AutoStartFading = pAutoStart;
            b.CycleTime = 1f;
        });
    }

    /// <summary>
    /// pW weighs the first colour and 1 - pW the second, without clamping. For pW = -1 this gives
    /// twice the second minus the first: (-1, 0.5, 2, 0).
    /// </summary>
    private static Color Blend(float pW) => new(
        sFirst.R * pW + sSecond.R * (1f - pW), sFirst.G * pW + sSecond.G * (1f - pW),
        sFirst.B * pW + sSecond.B * (1f - pW), sFirst.A * pW + sSecond.A * (1f - pW));

    private static void AssertColor(Color pExpected, Color pActual)
    {
        Assert.Equal(pExpected.R, pActual.R, 1e-3f);
        Assert.Equal(pExpected.G, pActual.G, 1e-3f);
        Assert.Equal(pExpected.B, pActual.B, 1e-3f);
        Assert.Equal(pExpected.A, pActual.A, 1e-3f);
    }

    [Fact]
    public void A_blink_starts_at_the_first_colour_reaches_the_second_at_half_a_cycle_and_overshoots_until_it_turns_back()
    {
        using var aHost = new TestHost();
        var aBlink = MakeBlink(aHost, true, sFirst, sSecond);
        var aImage = aBlink.ImageToFade!;
        aHost.Step(15); // it starts and steps in the first frame: 15/60 s
        // The weight is cos(pi / 4) = 0.707, so the blend is about (0.707, 0.5, 0.293, 0.854).
        AssertColor(Blend(MathF.Cos(MathF.PI * 15f / 60f)), aImage.Color);
        aHost.Step(15);  // 0.5 s
        AssertColor(sSecond, aImage.Color);
        aHost.Step(30);  // 1 s: w = -1, past the second colour
        AssertColor(Blend(-1f), aImage.Color);
        aHost.Step(60);  // 2 s: back at the first
        AssertColor(sFirst, aImage.Color);
        // The cosine repeats after 2 s, and the timer must stay below that period instead of
        // growing with the running time.
        Assert.True(aBlink.mTimer < 2f);
    }

    [Fact]
    public void A_blink_does_not_start_without_auto_start_two_colours_and_an_image()
    {
        using var aHost = new TestHost();
        var aOff = MakeBlink(aHost, false, sFirst, sSecond);
        var aOneColour = MakeBlink(aHost, true, sFirst);
        // Both colours and auto start are given here, so the missing image is the one condition
        // that can keep this blink from starting.
        var aNoImage = aHost.Spawn<UIImageBlink>("No image", b =>
        {
            b.FadeColors = new[] { sFirst, sSecond };
            b.AutoStartFading = true;
        });
        aHost.Step(30);
        Assert.False(aOff.mIsFading);
        Assert.False(aOneColour.mIsFading);
        Assert.False(aNoImage.mIsFading);
        // A blink that did not start must leave the image's colour untouched.
        Assert.Equal(Color.White, aOff.ImageToFade!.Color);
    }

    [Fact]
    public void A_particle_group_plays_on_start_when_asked_and_plays_and_stops_all_its_systems()
    {
        using var aHost = new TestHost();
        ParticleSystem? aA = null;
        ParticleSystem? aB = null;
        var aGroup = aHost.Spawn<UIParticleGroup>("Particles", g =>
        {
            aA = new SceneObject("A", g.Object).AddComponent<ParticleSystem>();
            aB = new SceneObject("B", g.Object).AddComponent<ParticleSystem>();
            // With their own start switched off, the systems can be playing after the first frame
            // only because the group started them.
            aA.PlayOnAwake = false;
            aB.PlayOnAwake = false;
            // The empty slot sits between two real systems, so a loop that broke off at null would
            // leave the second one untouched.
            g.mUIParticles = new ParticleSystem?[] { aA, null, aB };
            g.PlayOnStart = true;
        });
        aHost.Step();
        Assert.True(aA!.IsPlaying);
        Assert.True(aB!.IsPlaying);
        aGroup.Stop();
        Assert.False(aA.IsPlaying);
        Assert.False(aB.IsPlaying);
        aGroup.Play();
        Assert.True(aA.IsPlaying && aB.IsPlaying);

        // No array is assigned here: starting and stopping such a group must pass without a failed
        // hook.
        var aEmpty = aHost.Spawn<UIParticleGroup>("Empty", g => g.PlayOnStart = true);
        aHost.Step();
        aEmpty.Stop();
        Assert.Equal(0, aHost.Runtime.HookFailures);
    }

    [Fact]
    public void A_palette_button_shows_its_highlight_only_while_selected()
    {
        using var aHost = new TestHost();
        var aButton = aHost.Spawn<ButtonSelectable>("Brush", b =>
        {
            b.mHighlighter = new SceneObject("Highlight", b.Object).AddComponent<CanvasGroup>();
            b.IntValue = 7;
        });
        // No frame is stepped in this test, so the toggle has to change the highlight's alpha
        // within the call itself.
        aButton.SelectionToggle(true);
        Assert.True(aButton.IsSelected());
        Assert.Equal(1f, aButton.mHighlighter!.Alpha);
        aButton.SelectionToggle(false);
        Assert.False(aButton.IsSelected());
        Assert.Equal(0f, aButton.mHighlighter.Alpha);
        Assert.Equal(7, aButton.IntValue);
    }

    [Theory]
    [InlineData(UIAvailability.Platforms.Android, false)]
    [InlineData(UIAvailability.Platforms.iOS, false)]
    [InlineData(UIAvailability.Platforms.Windows, true)]
    [InlineData(null, true)] // the browser is none of the listed platforms
    public void An_object_is_switched_off_at_start_on_the_platforms_it_is_unavailable_on(UIAvailability.Platforms? pPlatform, bool pShown)
    {
        using var aHost = new TestHost();
        // The platform is chosen before the object is spawned, because the component decides in
        // its first frame.
        UIAvailability.SetPlatformForTests(pPlatform);
        var aAvailability = aHost.Spawn<UIAvailability>("Rate button",
            a => a.UnAvailableOnPlatforms = new[] { UIAvailability.Platforms.iOS, UIAvailability.Platforms.Android });
        aHost.Step();
        Assert.Equal(pShown, aAvailability.Object.ActiveSelf);
    }

    private static UIAppstoreButton.UIAppstoreURLData Entry(string pAddress, bool pEnabled) =>
        new() { mAppstoreName = "store", mAppstoreURL = pAddress, mEnabled = pEnabled };

    [Fact]
    public void A_store_button_opens_the_address_of_its_last_enabled_entry()
    {
        using var aHost = new TestHost();
        var aOpened = new List<string>();
        UIAppstoreButton.AddressOpener = aOpened.Add;
        var aButton = aHost.Spawn<UIAppstoreButton>("Store");

        aButton.mAppURLs = new[] { Entry("https://one.example/app", true), Entry("https://two.example/app", true) };
        aButton.OnClick();
        // The last enabled entry is now the first one: the search has to pass over a disabled
        // entry and a null.
        aButton.mAppURLs = new[] { Entry("https://one.example/app", true), Entry("https://two.example/app", false), null };
        aButton.OnClick();
        aButton.mAppURLs = new[] { Entry("https://one.example/app", false) };
        aButton.OnClick();
        // The last enabled entry wins even with an empty address: nothing opens, and there is no
        // falling back to the first entry. The list below proves it, holding two addresses after
        // four clicks.
        aButton.mAppURLs = new[] { Entry("https://one.example/app", true), Entry("", true) };
        aButton.OnClick();
        Assert.Equal(new[] { "https://two.example/app", "https://one.example/app" }, aOpened);

        // An address of this scheme is not handed to the opener and logs one error. The count of
        // one also shows that the clicks before it logged none.
        aButton.mAppURLs = new[] { Entry("file:///etc/passwd", true) };
        aButton.OnClick();
        Assert.Equal(2, aOpened.Count);
        Assert.Equal(1, aHost.Console.ErrorCount);

        // Without an opener a click on a valid entry ends in a warning, not an exception.
        UIAppstoreButton.AddressOpener = null;
        aButton.mAppURLs = new[] { Entry("https://one.example/app", true) };
        aButton.OnClick();
        Assert.Equal(1, aHost.Console.WarningCount);
    }
}
