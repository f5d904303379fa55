/*
 * Checks two timed displays: FadeTmProText, which fades a Label or a TextRenderer on its own
 * object, and InfoDisplayTop, a banner that shows event texts and hides itself again. The text
 * tests call the fader directly, while the banner tests go through MakeBanner and the event bus,
 * so a message reaches the label only when the host steps. Times are counted in steps at 60 per
 * second, and the step that delivers an event counts as the first one of the banner's timeline.
 */
using Engine;
using Engine.Drawing;
using Engine.Resources;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Xunit;

namespace Game.Tests.Fades;

public sealed class TextFadeAndBannerTests
{
    /// <summary>
    /// Rounds to the nearest step, so 0.05 s gives 3 and small float errors do not cost a frame.
    /// </summary>
    private static int Frames(float pSeconds) => (int)MathF.Round(pSeconds * 60f);

    /// <summary>
    /// The three colour channels differ so that a mix-up shows, and the alpha is neither 0 nor 1,
    /// so a fade that kept or restored it would be noticed.
    /// </summary>
    private static readonly Color sTextColor = new(0.2f, 0.4f, 0.6f, 0.8f);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_text_fades_its_alpha_in_from_0_and_out_from_where_it_is_keeping_its_colour_and_staying_on(bool pWorldText)
    {
        using var aHost = new TestHost();
        var aFader = aHost.Spawn<FadeTmProText>("Line", pSetup: f =>
        {
            if (pWorldText) f.Object.AddComponent<TextRenderer>().Color = sTextColor;
            else f.Object.AddComponent<Label>().Color = sTextColor;
        });
        // Reads the component anew at each call, so the asserts see the current colour whichever
        // kind of text is under test.
        Func<Color> aColor = pWorldText
            ? () => aFader.Object.GetComponent<TextRenderer>()!.Color
            : () => aFader.Object.GetComponent<Label>()!.Color;

        aFader.Fade(true, 0.5f);
        // The starting alpha of 0.8 is dropped to 0 within the call, before a step. The fade then
        // ends at full alpha 1, not at the 0.8 the text had.
        Assert.Equal(sTextColor with { A = 0f }, aColor());
        aHost.Step(Frames(0.25f));
        Assert.Equal(0.5f, aColor().A, 1e-3f);
        aHost.Step(Frames(0.25f));
        Assert.Equal(sTextColor with { A = 1f }, aColor());

        aFader.Fade(false, 0.4f);
        aHost.Step(Frames(0.2f));
        Assert.Equal(0.5f, aColor().A, 1e-3f);
        aHost.Step(Frames(0.2f));
        Assert.Equal(sTextColor with { A = 0f }, aColor());
        Assert.True(aFader.Object.ActiveSelf);
    }

    [Fact]
    public void With_both_texts_every_operation_uses_the_world_text_and_an_empty_text_changes_nothing()
    {
        using var aHost = new TestHost();
        TextRenderer? aWorld = null;
        Label? aLabel = null;
        var aFader = aHost.Spawn<FadeTmProText>("Both", pSetup: f =>
        {
            // The label is added first, so the world text does not win merely by being found
            // earlier.
            aLabel = f.Object.AddComponent<Label>();
            aLabel.Text = "interface";
            aWorld = f.Object.AddComponent<TextRenderer>();
            aWorld.Text = "world";
        });
        Assert.Equal("world", aFader.GetText());
        aFader.SetText("changed");
        aFader.SetText("");
        aFader.SetText(null);
        Assert.Equal("changed", aWorld!.Text);
        Assert.Equal("interface", aLabel!.Text);
        aFader.Fade(true, 0.2f);
        aHost.Step(Frames(0.1f));
        // Half of the 0.2 s fade has run, so the world text is near 0.5, while the label keeps its
        // full alpha.
        Assert.True(aWorld.Color.A < 0.6f);
        Assert.Equal(1f, aLabel.Color.A);

        // With no text component at all, reading gives an empty string, and writing and fading do
        // nothing. The 18 steps outlast the 12-step fade, so a failure at its end would be counted
        // too.
        var aBare = aHost.Spawn<FadeTmProText>("Bare");
        Assert.Equal("", aBare.GetText());
        aBare.SetText("nowhere");
        aBare.Fade(true, 0.2f);
        aHost.Step(Frames(0.3f));
        Assert.Equal(0, aHost.Runtime.HookFailures);
    }

    /// <summary>A general bus, an English table with one term, and a banner with its label and canvas group.</summary>
    private static InfoDisplayTop MakeBanner(TestHost pHost, out Label pLabel, out CanvasGroup pGroup)
    {
        var aTables = new DictionaryProvider();
        // One term per line as name=translation; the second term has an empty translation on
        // purpose.
        aTables.Add("Localization/English.txt", "UI_PleaseWaitHint=Please wait\nUI_Empty=\n");
        pHost.Runtime.Resources.Add(aTables);
        // The bus must exist before the banner starts, because adding a handler without a live bus
        // does nothing and the banner would then hear no events.
        pHost.Spawn<GameEventManagerNx>("EventBus");
        Label? aLabel = null;
        CanvasGroup? aGroup = null;
        var aBanner = pHost.Spawn<InfoDisplayTop>("InfoDisplayTop", pSetup: b =>
        {
            aGroup = b.Object.AddComponent<CanvasGroup>();
            aGroup.Alpha = 0f;
            aLabel = new SceneObject("Text", b.Object).AddComponent<Label>();
            b.mText = aLabel;
        });
        pHost.Step(); // the banner starts and registers its handler
        pLabel = aLabel!;
        pGroup = aGroup!;
        return aBanner;
    }

    [Theory]
    [InlineData("UI_PleaseWaitHint", "Please wait")]
    [InlineData("UI_NoSuchTerm", "UI_NoSuchTerm")] // no translation: the term itself
    [InlineData("UI_Empty", "UI_Empty")]           // an empty translation: the term itself
    public void The_banner_shows_the_translation_fully_after_0_3_s_holds_it_until_3_3_s_and_is_gone_at_3_4_s(string pTerm, string pShown)
    {
        using var aHost = new TestHost();
        MakeBanner(aHost, out var aLabel, out var aGroup);

        GameEventManagerNx.EnqueueEvent(InfoDisplayTop.DisplayInfoTextTopEvent, pTerm);
        aHost.Step(); // delivered: the banner's clock starts in this frame
        Assert.Equal(pShown, aLabel.Text);
        // With the delivery step this makes 18 steps, or 0.3 s.
        aHost.Step(Frames(0.3f) - 1);
        Assert.Equal(1f, aGroup.Alpha);
        // 179 more steps give 197, one short of the 198 that make 3.3 s.
        aHost.Step(Frames(3f) - 1);
        Assert.Equal(1f, aGroup.Alpha); // the frame before 3.3 s
        // Step 201 is halfway through the 6-step fade-out, hence about 0.5; the last 3 steps below
        // reach 204, or 3.4 s.
        aHost.Step(1 + Frames(0.05f));
        Assert.Equal(0.5f, aGroup.Alpha, 0.05f);
        aHost.Step(Frames(0.05f));
        Assert.Equal(0f, aGroup.Alpha);
    }

    [Fact]
    public void A_second_message_replaces_the_first_and_an_empty_one_leaves_the_banner_untouched()
    {
        using var aHost = new TestHost();
        MakeBanner(aHost, out var aLabel, out var aGroup);

        GameEventManagerNx.EnqueueEvent(InfoDisplayTop.DisplayInfoTextTopEvent, "first");
        aHost.Step(Frames(1f));
        GameEventManagerNx.EnqueueEvent(InfoDisplayTop.DisplayInfoTextTopEvent, "");
        // The empty message must neither clear the label nor restart the clock, and at 1.5 s the
        // first message is still in its hold.
        aHost.Step(Frames(0.5f));
        Assert.Equal("first", aLabel.Text);
        Assert.Equal(1f, aGroup.Alpha);

        GameEventManagerNx.EnqueueEvent(InfoDisplayTop.DisplayInfoTextTopEvent, "second");
        aHost.Step(); // 1.5 s after the first
        Assert.Equal("second", aLabel.Text);
        // The first message would be gone 3.4 s after it came; the second stays until 3.3 s after its own event.
        aHost.Step(Frames(3.2f));
        // 193 steps after the second message, inside its 198-step hold, but long past step 204 of
        // the first. A leftover timeline from the first message would have hidden the banner by
        // now.
        Assert.Equal(1f, aGroup.Alpha);
        // Brings the second message to 205 steps, just past its end at 204.
        aHost.Step(Frames(0.2f));
        Assert.Equal(0f, aGroup.Alpha);
    }

    [Fact]
    public void The_banner_ignores_a_payload_that_is_not_a_text_and_lets_go_of_the_bus_when_destroyed()
    {
        using var aHost = new TestHost();
        var aBanner = MakeBanner(aHost, out var aLabel, out var aGroup);
        // An int in place of a string is reported as one error, and the label and alpha stay as
        // they were built.
        GameEventManagerNx.EnqueueEvent(InfoDisplayTop.DisplayInfoTextTopEvent, 12);
        aHost.Step();
        Assert.Equal("", aLabel.Text);
        Assert.Equal(0f, aGroup.Alpha);
        Assert.Equal(1, aHost.Console.ErrorCount);

        var aBus = GameEventManagerNx.Instance!.Bus;
        Assert.Equal(1, aBus.HandlerCount(InfoDisplayTop.DisplayInfoTextTopEvent));
        SceneObject.Destroy(aBanner.Object);
        // No step is taken in between, so the handler has to be removed during Destroy itself.
        Assert.Equal(0, aBus.HandlerCount(InfoDisplayTop.DisplayInfoTextTopEvent));
    }
}
