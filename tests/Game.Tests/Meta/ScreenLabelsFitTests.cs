using Game.Tests.Content;
using Xunit;

namespace Game.Tests.Meta;

/// <summary>
/// Every text of the menu and the meta screens, as built for a player part-way through the set, lies inside its
/// element's box in both languages (measured with the game's font, as drawn): a caption wider than its button or an
/// area name wider than its place runs into its neighbours on screen.
/// </summary>
public sealed class ScreenLabelsFitTests
{
    public static TheoryData<string, string> Screens()
    {
        var aData = new TheoryData<string, string>();
        foreach (var aScene in new[] { "MainMenu", "LevelMap", "Village", "Tower" })
            foreach (var aLanguage in new[] { "English", "Russian" })
                aData.Add(aScene, aLanguage);
        return aData;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_text_of_the_screen_fits_its_box(string pScene, string pLanguage)
    {
        using var aRig = new MetaRig(pScene, MetaRig.Save(13, 12));
        aRig.Runtime.Localization.SetLanguage(pLanguage);
        aRig.Runtime.Scenes.Load(pScene);
        for (var i = 0; i < 30; i++) aRig.Host.Step();
        Assert.Equal(pScene, aRig.Runtime.Scenes.ActiveSceneName);

        var aFaults = LabelFitLocalisationTests.Overflows(aRig.Runtime, out var aCount);
        Assert.True(aCount > 10, $"only {aCount} texts found");
        Assert.Empty(aFaults);
    }
}
