/*
 * Checks how a story text gets the player's name in place of its placeholders. Names given by the
 * test go straight into Fill, while a blank name or a call without one must give a translated
 * phrase. The tests create a host first, and the blank-name test sets the language on it, because
 * the phrase depends on the current language.
 */
using Game.Meta.Story;
using Game.Tests.GameFlow;
using Xunit;

namespace Game.Tests.Meta;

public sealed class PlayerNameTextTests
{
    /// <summary>
    /// Replacing the single form first would leave a pair of angle brackets around the name in a
    /// double placeholder.
    /// </summary>
    [Theory]
    [InlineData("Welcome, <<PLAYERNAME>>!", "Ann", "Welcome, Ann!")]
    [InlineData("Welcome, <PLAYERNAME>!", "Ann", "Welcome, Ann!")]
    [InlineData("<<PLAYERNAME>> and <PLAYERNAME>", "Ann", "Ann and Ann")]
    [InlineData("No name here", "Ann", "No name here")]
    [InlineData("Hi <<PLAYERNAME>>", "<b>Bo</b>", "Hi <b>Bo</b>")] // the name as typed, for a label that parses no markup
    [InlineData("Hi <<PLAYERNAME>>", "Ёжик", "Hi Ёжик")]
    [InlineData("", "Ann", "")]
    public void Both_placeholders_become_the_name_the_double_form_first(string pText, string pName, string pExpected)
    {
        using var aHost = FlowKit.NewHost();
        Assert.Equal(pExpected, PlayerNameText.Fill(pText, pName));
    }

    [Theory]
    [InlineData("English", "Unnamed Player")]
    [InlineData("Russian", "Безымянный игрок")]
    public void A_blank_name_shows_the_translated_unnamed_player(string pLanguage, string pUnnamed)
    {
        using var aHost = FlowKit.NewHost();
        aHost.Runtime.Localization.SetLanguage(pLanguage);
        Assert.Equal($"Hi {pUnnamed}.", PlayerNameText.Fill("Hi <<PLAYERNAME>>.", ""));
        // A name of spaces alone counts as blank.
        Assert.Equal($"Hi {pUnnamed}.", PlayerNameText.Fill("Hi <PLAYERNAME>.", "   "));
        // Without a profile manager there is no name to read.
        Assert.Equal($"Hi {pUnnamed}.", PlayerNameText.Fill("Hi <<PLAYERNAME>>."));
    }
}
