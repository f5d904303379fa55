/*
 * Checks how a LocalizationHelper fills the text component on its own object from the language
 * tables, and when it does so again. Each test builds a host with small English and Russian
 * tables, spawns a helper through Spawn and steps a frame, after which the text is expected to be
 * in place. A language change reaches the helpers as a queued event on the general bus, so those
 * tests switch the language, enqueue the event and step once more.
 */
using Engine;
using Engine.Drawing;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Xunit;

namespace Game.Tests.Framework.Localisation;

public sealed class LocalizationHelperTests
{
    // In the tables "\\n" is a written backslash-n (the table itself turns "\n" into a line break already).
    private const string English = "UI_Welcome=Hello {0},\\\\nwelcome back\nUI_Percent=100% {0}\nUI_Two={0} and {1}\nUI_Plain=Plain\nUI_Open=Level {0\nUI_Close=} {0} {\n";
    private const string Russian = "UI_Welcome=Привет, {0},\\\\nс возвращением\nUI_Plain=Просто\n";

    private static TestHost NewHost() => TableHost.New(English, Russian);

    private static LocalizationHelper Spawn(TestHost pHost, bool pLabel, bool pWorldText, string pTextID, params string[] pArgs) =>
        pHost.Spawn<LocalizationHelper>("Text", h =>
        {
            // The starting texts differ from every table entry, so a component that the helper
            // left alone can be told from one it wrote.
            if (pLabel) h.Object.AddComponent<Label>().Text = "scene label";
            if (pWorldText) h.Object.AddComponent<TextRenderer>().Text = "scene text";
            h.TextID = pTextID;
            h.Args = pArgs;
        });

    private static string LabelText(LocalizationHelper pHelper) => pHelper.Object.GetComponent<Label>()!.Text;
    private static string WorldText(LocalizationHelper pHelper) => pHelper.Object.GetComponent<TextRenderer>()!.Text;

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_label_shows_its_argument_for_the_placeholder_and_breaks_the_line_at_a_written_backslash_n(bool pLabel, bool pWorldText)
    {
        using var aHost = NewHost();
        var aHelper = Spawn(aHost, pLabel, pWorldText, "UI_Welcome", "Ann");

        aHost.Step();

        // The comma and the argument stay on the first line; the backslash and n written in the
        // table become a real line break.
        Assert.Equal("Hello Ann,\nwelcome back", pLabel ? LabelText(aHelper) : WorldText(aHelper));
        Assert.Equal(0, aHost.Console.WarningCount + aHost.Console.ErrorCount);
    }

    [Fact]
    public void With_both_kinds_of_text_the_interface_label_is_written_and_the_world_text_left_alone()
    {
        using var aHost = NewHost();
        // Only one component is written: the Label comes first and the TextRenderer keeps its
        // scene text.
        var aHelper = Spawn(aHost, true, true, "UI_Plain");

        aHost.Step();

        Assert.Equal("Plain", LabelText(aHelper));
        Assert.Equal("scene text", WorldText(aHelper));
    }

    /// <summary>
    /// With no arguments the text skips formatting, so "100% {0}" is shown as it stands and logs
    /// nothing. With arguments, a failed format falls back to the raw text.
    /// </summary>
    [Theory]
    [InlineData("UI_Percent", new string[0], "100% {0}")] // no values: the text is not a format
    [InlineData("UI_Two", new[] { "one" }, "{0} and {1}")] // too few values: logged, shown as written
    [InlineData("UI_Open", new[] { "one" }, "Level {0")] // a stray opening brace: logged, shown as written
    [InlineData("UI_Close", new[] { "one" }, "} {0} {")] // stray braces round the placeholder: logged, shown as written
    [InlineData("UI_Missing", new string[0], "UI_Missing")] // a missing term shows the term
    [InlineData("", new[] { "x" }, "scene label")] // no term: untouched
    public void Texts_that_cannot_be_filled_in_stay_readable(string pTextID, string[] pArgs, string pShown)
    {
        using var aHost = NewHost();
        var aHelper = Spawn(aHost, true, false, pTextID, pArgs);

        aHost.Step();

        Assert.Equal(pShown, LabelText(aHelper));
        // Only the three terms whose formatting fails log an error, and each does so once; a
        // missing or empty term is silent on that channel.
        Assert.Equal(pTextID is "UI_Two" or "UI_Open" or "UI_Close" ? 1 : 0, aHost.Console.ErrorCount);
    }

    [Fact]
    public void An_object_without_a_text_is_left_alone()
    {
        using var aHost = NewHost();
        var aHelper = Spawn(aHost, false, false, "UI_Plain");

        aHost.Step();
        // The direct call covers the same case outside the normal start: with no text component it
        // must neither throw nor add one.
        aHelper.DoLocalize();

        Assert.Null(aHelper.Object.GetComponent<Label>());
        Assert.Equal(0, aHost.Console.ErrorCount);
    }

    [Fact]
    public void A_label_translates_again_when_the_language_changes()
    {
        using var aHost = NewHost();
        var aHelper = Spawn(aHost, true, false, "UI_Welcome", "Ann");
        aHost.Step();
        Assert.Equal("Hello Ann,\nwelcome back", LabelText(aHelper));

        aHost.Runtime.Localization.SetLanguage("Russian");
        // The language is switched before the event is queued, so the handler finds the Russian
        // table when the step delivers it.
        GameEventManagerNx.EnqueueEvent(LocalizationHelper.LanguageChangedEvent, "Russian");
        aHost.Step();

        // The argument is filled in again from the helper's stored Args, not taken from the text
        // shown before.
        Assert.Equal("Привет, Ann,\nс возвращением", LabelText(aHelper));
    }

    [Fact]
    public void A_destroyed_helper_removes_its_handler_and_no_longer_follows_the_language()
    {
        using var aHost = NewHost();
        var aKept = Spawn(aHost, true, false, "UI_Plain");
        var aGone = Spawn(aHost, true, false, "UI_Plain");
        aHost.Step();
        var aBus = GameEventManagerNx._mInstance!.Bus;
        // Each of the two helpers has one handler, which gives the later count of 1 its meaning.
        Assert.Equal(2, aBus.HandlerCount(LocalizationHelper.LanguageChangedEvent));

        aGone.DestroySelf();
        // A frame passes after the destruction and before the event, so the handler is gone by the
        // time the event is delivered.
        aHost.Step();
        aHost.Runtime.Localization.SetLanguage("Russian");
        GameEventManagerNx.EnqueueEvent(LocalizationHelper.LanguageChangedEvent, "Russian");
        aHost.Step();

        Assert.Equal(1, aBus.HandlerCount(LocalizationHelper.LanguageChangedEvent));
        // Counting by owner shows that the handler removed was the destroyed helper's and not the
        // other one's.
        Assert.Equal(0, aBus.HandlerCount(LocalizationHelper.LanguageChangedEvent, aGone));
        Assert.Equal("Просто", LabelText(aKept));
        // The label still holds its last English text, so the event did not reach the destroyed
        // helper.
        Assert.Equal("Plain", LabelText(aGone));
    }
}
