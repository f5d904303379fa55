/*
 * Builds the final-choice screen as one canvas and hands its pieces to an EndSceneHandler on that
 * canvas, which does the rest. Texts, pictures and voice-over names come from StoryContent. The
 * choice buttons call back into the handler with their index, which is also the index of their
 * label and text. The choices and the outcome box start switched off and transparent, so showing
 * either takes both switching the object on and raising its group's alpha.
 */
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Meta.Story;
using static Game.Scenes.StoryScenePieces;

namespace Game.Scenes;

/// <summary>
/// Builds the scene "EndScene", the final choice: the hall, the light that glows in above the headings, the heading,
/// the two choice buttons, the outcome box with its burst of light and the prompt, and the black panel. Nothing in
/// the game's flow leads here; it is opened directly (<c>?scene=EndScene</c>, <c>--scene EndScene</c>).
/// </summary>
public static class EndSceneScene
{
    public const string SceneName = "EndScene";

    public static void Build(Runtime pRuntime)
    {
        var aCanvas = new SceneObject(SceneName).AddComponent<Canvas>().Object;
        var aHandler = aCanvas.AddComponent<EndSceneHandler>();
        FullPicture(aCanvas, "Background", StoryContent.SetHall);
        var aGlow = Picture(Place(aCanvas, "GodGlow", 0f, 200f, 640f, 640f), StoryContent.SetGlow, 0f);

        aHandler.mHeadingText = FadingText(aCanvas, "Heading", 0f, -40f, 1100f, 130f, 40f, Gold);

        var aChoices = Place(aCanvas, "ChoiceButtons", 0f, -220f, 1000f, 100f);
        var aChoiceGroup = aChoices.AddComponent<CanvasGroup>();
        aChoiceGroup.Alpha = 0f;
        var aLabels = new FadeTmProText?[StoryContent.Choices.Length];
        for (var i = 0; i < aLabels.Length; i++)
        {
            // The listener needs its own copy, because a for loop has a single variable i, and a
            // lambda capturing it would pass the loop's final value for every button.
            var aIndex = i;
            // The row is centred for any count. With two choices the centres are -240 and 240, and
            // buttons 440 wide leave a gap of 40.
            var aButtonObject = Place(aChoices, "Choice" + (i + 1), (i - (aLabels.Length - 1) / 2f) * 480f, 0f, 440f, 86f);
            var aImage = Picture(aButtonObject, StoryContent.SetBox);
            aImage.RaycastTarget = true;
            var aButton = aButtonObject.AddComponent<Button>();
            aButton.TargetGraphic = aImage;
            aButton.OnClick.AddListener(() => aHandler.ChoiceTaken(aIndex));
            aLabels[i] = FadingText(aButtonObject, "Label", 0f, 2f, 400f, 60f, 28f, Color.White);
        }
        aChoices.SetActive(false);

        var aBox = Place(aCanvas, "FinalDialogBox", 0f, -190f, 1100f, 250f);
        Picture(aBox, StoryContent.SetBox);
        var aBoxGroup = aBox.AddComponent<CanvasGroup>();
        aBoxGroup.Alpha = 0f;
        var aWin = Place(aBox, "WinParticles", 0f, 0f, 10f, 10f).AddComponent<ParticleSystem>();
        aWin.Pass = RenderPass.Interface;
        aWin.Sprite = Sprite(StoryContent.SetSpark);
        aWin.Blend = BlendMode.Additive;
        aWin.PlayOnAwake = false;
        aWin.Looping = false;
        aWin.Duration = 1f;
        aWin.EmissionRate = 0f;
        // With no steady emission and no looping, one play gives one burst, and MaxParticles must
        // be at least the burst's 60 or some sparks are lost.
        aWin.AddBurst(0f, 60);
        aWin.MaxParticles = 60;
        aWin.ShapeRadius = 420f;
        aWin.StartSpeed = new FloatRange(10f, 40f);
        aWin.StartLifetime = new FloatRange(1.2f, 2.2f);
        aWin.StartSize = new FloatRange(8f, 18f);
        aWin.StartColor = new Color(1f, 0.9f, 0.6f, 1f);
        aWin.EndAlpha = 0f;
        var aOutcome = FadingText(aBox, "Outcome", 0f, 20f, 1000f, 150f, 27f, Color.White);
        var aPrompt = FadingText(aBox, "AnywhereContinue", 0f, -92f, 800f, 34f, 22f, new Color(0.8f, 0.8f, 0.95f, 1f));
        aBox.SetActive(false);

        aHandler.mGodGlow = aGlow;
        aHandler.mChoiceButtons = aChoiceGroup;
        aHandler.mChoicesText = aLabels;
        aHandler.mFinalDialogBox = aBoxGroup;
        aHandler.mOutcomeText = aOutcome;
        aHandler.mAnywhereContinue = aPrompt;
        // The black panel is made after the canvas's other children, so it lies over them.
        aHandler.mMainFader = Fader(aCanvas, true);
        aHandler.mHeadingTextLoc = StoryContent.Headings;
        aHandler.mChoicesTextLoc = StoryContent.Choices;
        aHandler.mOutcomeTextLoc = StoryContent.Outcomes;
        aHandler.mAnywhereContTextLoc = StoryContent.EndPrompt;
        aHandler.mOutcomeStrs = StoryContent.OutcomeVoiceOvers;
        aHandler.mWinPsys = aWin;
    }
}
