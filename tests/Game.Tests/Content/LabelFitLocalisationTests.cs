using System.Globalization;
using Engine;
using Engine.UI;
using Game.Framework;
using Game.Meta.Map;
using Game.Meta.Village;
using Game.Scenes;
using Game.Presentation;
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

    /// <summary>Each label's text that is wider or taller than its box, with both sizes; <paramref name="pLabels"/> counts the labels looked at.</summary>
    internal static List<string> Overflows(Runtime pRuntime, out int pLabels)
    {
        var aLabels = new List<Label>();
        foreach (var aRoot in pRuntime.Roots) aRoot.GetComponentsInChildren(aLabels, pIncludeInactive: true);
        var aFaults = new List<string>();
        pLabels = aLabels.Count;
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

    /// <summary>Adds a fault when the label's text as it stands runs past its box (a pixel of rounding allowed).</summary>
    private static void CheckFit(Label pLabel, string pLanguage, List<string> pFaults)
    {
        var aBox = RectTransform.Of(pLabel.Object).Rect;
        var aBounds = pLabel.TextBounds;
        if (aBounds.Width > aBox.Width + 1f || aBounds.Height > aBox.Height + 1f)
            pFaults.Add($"{pLanguage} {pLabel.Object.Name} \"{pLabel.Text}\": {aBounds.Width:0} x {aBounds.Height:0} in {aBox.Width:0} x {aBox.Height:0}");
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

        var aFaults = Overflows(aRig.Runtime, out _);
        Assert.True(aFaults.Count == 0, string.Join("\n", aFaults));
    }

    /// <summary>
    /// Texts the code writes into a label (no translated label of the scene holds them): the scene, the label (its
    /// object's name, after its parent's when given as "Parent/Label"), the term and how the code fills it in.
    /// </summary>
    public static TheoryData<string, string, string, string> CodeTexts()
    {
        (string Scene, string Label, string Term, string Shown)[] aRows =
        [
            // The HUD's limit caption by the level's limit, and its number's place when the limit ran out.
            ("Game", "TextMovesLeft", UIHud.TermMovesLeft, "{0}"),
            ("Game", "TextMovesLeft", UIHud.TermTimeLeft, "{0}"),
            ("Game", "TextMovesLeft", UIHud.TermTimeless, "{0}"),
            ("Game", "TextMovesLeft", UIHud.TermFireworks, "{0}"),
            ("MiniGames", "TextMovesLeft", UIHud.TermMovesLeft, "{0}"),
            ("MiniGames", "TextMovesLeft", UIHud.TermTimeLeft, "{0}"),
            ("MiniGames", "TextMovesLeft", UIHud.TermTimeless, "{0}"),
            ("MiniGames", "TextMovesLeft", UIHud.TermFireworks, "{0}"),
            ("Game", HudBuilder.MovesTextName, UIHud.TermOutOfMoves, "{0}"),
            ("Game", HudBuilder.MovesTextName, UIHud.TermOutOfTime, "{0}"),
            // The lose dialog's reason, and the win dialog's high-score line with a seven-digit score.
            ("Game", "TextBG/TextTitle", Norvex.GameplayHandler.TermOutOfMoves, "{0}"),
            ("Game", "TextBG/TextTitle", Norvex.GameplayHandler.TermOutOfTime, "{0}"),
            ("Game", "TextBG/TextTitle", LevelEndDialogs.TermLevelLostTryAgain, "{0}"),
            ("Game", "TextTMPHighscore", UIStoryWinDialog.TermNewHighscore, "{0}"),
            ("Game", "TextTMPHighscore", UIStoryWinDialog.TermHighscore, "{0}: 9999999"),
            // The level dialog's goal and limit, the tower's level (the last level).
            ("LevelMap", "WinCondition", LevelInfoPanel.TermClearAllTiles, "{0}"),
            ("LevelMap", "WinCondition", LevelInfoPanel.TermMatchRunes, "{0}"),
            ("LevelMap", "WinCondition", LevelInfoPanel.TermCollectObjects, "{0}"),
            ("LevelMap", "WinCondition", LevelInfoPanel.TermMakeScore, "{0}"),
            ("LevelMap", "LoseCondition", LevelInfoPanel.TermMoves, "{0}"),
            ("LevelMap", "LoseCondition", LevelInfoPanel.TermTimeLeft, "{0}"),
            ("Tower", "TextCurLevel/Text", Game.Meta.Tower.TowerSceneManager.TermLevel, "100"),
        ];
        var aData = new TheoryData<string, string, string, string>();
        foreach (var aRow in aRows) aData.Add(aRow.Scene, aRow.Label, aRow.Term, aRow.Shown);
        return aData;
    }

    private static Label FindLabel(Runtime pRuntime, string pPath)
    {
        var aParts = pPath.Split('/');
        var aLabels = new List<Label>();
        foreach (var aRoot in pRuntime.Roots) aRoot.GetComponentsInChildren(aLabels, pIncludeInactive: true);
        var aFound = aLabels.Where(l => l.Object.Name == aParts[^1] && (aParts.Length == 1 || l.Object.Parent?.Name == aParts[0])).ToList();
        Assert.True(aFound.Count == 1, $"{aFound.Count} labels \"{pPath}\"");
        return aFound[0];
    }

    [Theory]
    [MemberData(nameof(CodeTexts))]
    public void Each_text_the_code_writes_into_a_label_fits_it_in_both_languages(string pScene, string pLabel, string pTerm, string pShown)
    {
        using var aRig = new MetaRig(pScene, MetaRig.Save(13, 12));
        for (var i = 0; i < 10; i++) aRig.Host.Step();
        Game.Framework.SpreadBuild.FinishAll(); // the parts a scene builds over the frames after its switch (its dialogs)
        var aLabel = FindLabel(aRig.Runtime, pLabel);
        // The HUD draws words in its limit's place smaller than the numbers.
        if (pLabel == HudBuilder.MovesTextName) aLabel.FontSize = HudBuilder.LimitWordsFontSize;
        var aFaults = new List<string>();
        foreach (var aLanguage in TermScan.Languages)
        {
            aRig.Runtime.Localization.SetLanguage(aLanguage);
            var aText = aRig.Runtime.Localization.Text(pTerm);
            // "{0}" stands for the translation; any other value fills the translation's own placeholder.
            aLabel.Text = pShown.StartsWith("{0}", StringComparison.Ordinal)
                ? string.Format(CultureInfo.InvariantCulture, pShown, aText)
                : string.Format(CultureInfo.InvariantCulture, aText, pShown);
            Assert.NotEqual(pTerm, aLabel.Text);
            CheckFit(aLabel, aLanguage, aFaults);
        }
        Assert.True(aFaults.Count == 0, string.Join("\n", aFaults));
    }

    [Fact]
    public void The_level_map_titles_and_the_repair_panel_fit_every_area_and_building_name_in_both_languages()
    {
        var aFaults = new List<string>();
        using (var aMap = new MetaRig(LevelMapScene.SceneName, MetaRig.Save(13, 12)))
        {
            aMap.Host.Step();
            var aTitle = FindLabel(aMap.Runtime, "MainLevelText");
            var aHeading = FindLabel(aMap.Runtime, "PanelHeading");
            foreach (var aLanguage in TermScan.Languages)
            {
                aMap.Runtime.Localization.SetLanguage(aLanguage);
                // The last level's number, as the spawner and the level dialog write them.
                aHeading.Text = LevelButton.Heading(100);
                CheckFit(aHeading, aLanguage, aFaults);
                foreach (var aArea in LevelMapScene.AreaNameTerms)
                {
                    aTitle.Text = string.Format(CultureInfo.InvariantCulture, "{0} ({1})", aMap.Runtime.Localization.Text(aArea), LevelButton.Heading(100));
                    CheckFit(aTitle, aLanguage, aFaults);
                }
            }
        }
        using var aRig = new MetaRig(VillageScene.SceneName, MetaRig.Save(13, 12));
        aRig.Host.Step();
        var aPanel = aRig.Find<TowerRepairPanel>();
        var aLabels = new[] { aPanel.BuildingNameText!, aPanel.mTextRequiredResources ?? aPanel.mUIObjects[(int)TowerRepairPanel.UIIDs.TextRequiredResources]!.GetComponent<Label>()!, aPanel.RepairButton!.Object.GetChild(0).GetComponent<Label>()! };
        foreach (var aLanguage in TermScan.Languages)
        {
            aRig.Runtime.Localization.SetLanguage(aLanguage);
            foreach (var aBuilding in VillageScene.BuildingTerms)
            {
                // Repairable now (the question), short of resources, and fully repaired.
                foreach (var (aLevel, aStock) in new[] { (0, 9999), (1, 0), (2, 0) })
                {
                    aPanel.LoadRepairData(aRig.Runtime.Localization.Text(aBuilding), aLevel, [100, 100, 100, 100], [aStock, aStock, aStock, aStock]);
                    foreach (var aLabel in aLabels) CheckFit(aLabel, aLanguage, aFaults);
                }
            }
        }
        Assert.True(aFaults.Count == 0, string.Join("\n", aFaults));
    }
}
