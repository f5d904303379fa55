using Engine;
using Engine.UI;
using Game.Framework;
using Game.Meta.Story;
using static Game.Scenes.StoryScenePieces;

namespace Game.Scenes;

/// <summary>
/// Builds the scene "Credits": a night-blue backdrop, the credits panel (roles and what made the game, a licence
/// line, the thanks) that rolls up the screen, and the black panel. The roll's speed is set so the panel passes in
/// <see cref="RollSeconds"/>.
/// </summary>
public static class CreditsScene
{
    public const string SceneName = "Credits";

    /// <summary>Seconds the panel takes to roll.</summary>
    public const float RollSeconds = 75f;

    public const float LineHeight = 56f, PanelWidth = 1100f;

    public static void Build(Runtime pRuntime)
    {
        var aCanvas = new SceneObject(SceneName).AddComponent<Canvas>();
        var aBack = new SceneObject("Backdrop", aCanvas.Object);
        RectTransform.Of(aBack).Stretch();
        aBack.AddComponent<Image>().Color = new Color(0.03f, 0.04f, 0.12f, 1f);

        var aLines = StoryContent.CreditLines;
        var aHeight = aLines.Length * LineHeight;
        var aPanel = Place(aCanvas.Object, "CreditsPanel", 0f, 0f, PanelWidth, aHeight);
        for (var i = 0; i < aLines.Length; i++)
        {
            var (aTerm, aIsHeading) = aLines[i];
            if (aTerm.Length == 0) continue;
            var aLabel = UiPieces.OutlinedText(Place(aPanel, aTerm, 0f, aHeight / 2f - (i + 0.5f) * LineHeight, PanelWidth, LineHeight),
                aIsHeading ? 36f : 26f, aIsHeading ? Gold : Color.White, Outline);
            aLabel.RichText = false;
            aLabel.Object.AddComponent<LocalizationHelper>().TextID = aTerm;
        }

        var aCredits = aCanvas.Object.AddComponent<Credits>();
        aCredits.CreditsPanel = aPanel;
        aCredits.CanvasSclr = aCanvas;
        aCredits.Speed = aHeight / RollSeconds;
        aCredits.FadeToBlackPanel = Fader(aCanvas.Object, true).Object;
    }
}
