using Engine;
using Engine.UI;
using Game.Framework;
using Game.Tests.Meta;
using Xunit;

namespace Game.Tests.Content;

/// <summary>
/// Every translated label of every scene, the hidden panels and dialogs included, holds its text inside its box in
/// both languages (the game's font metrics, as drawn): a Russian text is often longer than the English one, and one
/// that runs past its box spills over its neighbours or is cut.
/// </summary>
public sealed class LabelFitLocalisationTests
{
    public static TheoryData<string, string> ScenesAndLanguages()
    {
        var aData = new TheoryData<string, string>();
        foreach (var aScene in TermScan.SceneNames())
            foreach (var aLanguage in TermScan.Languages)
                aData.Add(aScene, aLanguage);
        return aData;
    }

    /// <summary>Each label's text that is wider or taller than its box, with both sizes.</summary>
    internal static List<string> Overflows(Runtime pRuntime)
    {
        var aLabels = new List<Label>();
        foreach (var aRoot in pRuntime.Roots) aRoot.GetComponentsInChildren(aLabels, pIncludeInactive: true);
        var aFaults = new List<string>();
        foreach (var aLabel in aLabels)
        {
            if (string.IsNullOrEmpty(aLabel.Text)) continue;
            var aBox = RectTransform.Of(aLabel.Object).Rect;
            var aText = aLabel.TextBounds;
            if (aText.Width > aBox.Width + 1f || aText.Height > aBox.Height + 1f)
                aFaults.Add($"{aLabel.Object.Parent?.Name}/{aLabel.Object.Name} \"{aLabel.Text}\": {aText.Width:0} x {aText.Height:0} in {aBox.Width:0} x {aBox.Height:0}");
        }
        return aFaults;
    }

    [Theory]
    [MemberData(nameof(ScenesAndLanguages))]
    public void Every_translated_label_of_the_scene_fits_its_box(string pScene, string pLanguage)
    {
        using var aRig = new MetaRig(pScene, MetaRig.Save(13, 12));
        aRig.Runtime.Localization.SetLanguage(pLanguage);
        GameEventManagerNx.EnqueueEvent(LocalizationHelper.LanguageChangedEvent, pLanguage);
        for (var i = 0; i < 30; i++) aRig.Host.Step();
        Assert.Equal(pScene, aRig.Runtime.Scenes.ActiveSceneName);

        // Panels and dialogs not yet opened hold their labels untranslated: translate them all as they would be shown.
        var aHelpers = new List<LocalizationHelper>();
        foreach (var aRoot in aRig.Runtime.Roots) aRoot.GetComponentsInChildren(aHelpers, pIncludeInactive: true);
        foreach (var aHelper in aHelpers) aHelper.DoLocalize();

        var aFaults = Overflows(aRig.Runtime);
        Assert.True(aFaults.Count == 0, string.Join("\n", aFaults));
    }
}
