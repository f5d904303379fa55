using Engine;

namespace Game.Presentation;

/// <summary>Builds the first-play help panel "Panel_HelpMatch3", closed, under the scene's "TutorialUIElements".</summary>
public static class StartHelpPanel
{
    public const string PanelName = "Panel_HelpMatch3";

    /// <summary>The panel, inactive, as a new child of <paramref name="pElements"/>.</summary>
    public static SceneObject Build(SceneObject pElements)
    {
        var aPanel = new SceneObject(PanelName, pElements);
        aPanel.SetActive(false);
        return aPanel;
    }
}
