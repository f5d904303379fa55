using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Meta.Story;
using static Game.Scenes.StoryScenePieces;

namespace Game.Scenes;

/// <summary>
/// Builds the scene "Cutscene": the background picture and the walking traveller in the world, the fireworks'
/// listener, the line table of both cutscenes, and on the canvas the dialogue box (portrait, speaker, line, continue
/// prompt) under the black panel; the driver and the input watcher. The art comes from the story sheets.
/// </summary>
public static class CutsceneScene
{
    public const string SceneName = "Cutscene";

    /// <summary>The most rockets in the air at once (the system the fireworks listener reads).</summary>
    public const int FireworksMaxParticles = 12;

    public static void Build(Runtime pRuntime)
    {
        var aRoot = new SceneObject(SceneName);
        var aBackground = new SceneObject("Background", aRoot).AddComponent<SpriteRenderer>();
        aBackground.SortingOrder = -20;

        var aWalker = new SceneObject("Walker", aRoot) { LocalPosition = StoryContent.WalkStart };
        var aWalkerSprite = aWalker.AddComponent<SpriteRenderer>();
        var aFrames = Match3.BoardArt.SheetFrames(StoryContent.ArtManifest, StoryContent.SetWalker);
        aWalkerSprite.Sprite = aFrames.Length > 0 ? aFrames[0] : null;
        aWalkerSprite.SortingOrder = -5;
        aWalkerSprite.Color = Color.White with { A = 0f };
        var aWalking = aWalker.AddComponent<ManWalking>();
        aWalking.WalkingSprites = aFrames;
        aWalking.WalkPath = StoryContent.WalkPath;
        aWalking.WalkTimePerStep = 1f;
        aWalking.TimePerFrame = 0.1f;
        aWalking.mWalkAnimPlaying = false;

        new SceneObject("Fireworks", aRoot) { LocalPosition = new System.Numerics.Vector3(0f, -340f, 0f) }.AddComponent<CsFireworksDIsplay>();

        var aData = aRoot.AddComponent<CutsceneDataMain>();
        var aTemplate = new Prefab("FireworksTemplate", BuildFireworks);
        aData.Cutscenes =
        [
            Group(StoryContent.SetDusk, StoryContent.StartLines, aTemplate),
            Group(StoryContent.SetFestival, StoryContent.EndLines, aTemplate),
        ];

        var aCanvas = new SceneObject("Canvas").AddComponent<Canvas>().Object;
        // The box sits at the top: the traveller walks the road along the bottom of the picture.
        var aBox = Place(aCanvas, "DialogBase", 0f, 272f, 1100f, 200f);
        Picture(aBox, StoryContent.SetBox);
        var aBoxGroup = aBox.AddComponent<CanvasGroup>();
        aBoxGroup.Alpha = 0f;
        var aPortrait = Place(aBox, "Portrait", -440f, 0f, 176f, 176f).AddComponent<Image>();
        aPortrait.Color = Color.White with { A = 0f };
        aPortrait.RaycastTarget = false;
        var aSpeaker = FadingText(aBox, "Speaker", 90f, 68f, 820f, 40f, 28f, Gold, TextAlignment.Left);
        var aLine = FadingText(aBox, "Line", 90f, -4f, 820f, 100f, 25f, Color.White, TextAlignment.Left);
        var aContinue = FadingText(aBox, "Continue", 330f, -76f, 360f, 30f, 20f, new Color(0.8f, 0.8f, 0.95f, 1f), TextAlignment.Right);
        var aFader = Fader(aCanvas, true);

        aRoot.AddComponent<CutsceneInputHandler>();
        var aDriver = aRoot.AddComponent<CutsceneHandler>();
        aDriver.mTextMesh = aLine.Object;
        aDriver.mFader = aFader.Object;
        aDriver.mTextSpeakerName = aSpeaker;
        aDriver.mTextContinue = aContinue;
        aDriver.mImgSpeaker = aPortrait;
        aDriver.mDialogBase = aBoxGroup;
        aDriver.mBackground = aBackground;
    }

    private static CutsceneDataMain.CutsceneDataGroup Group(string pBackground, StoryContent.Line[] pLines, Prefab pFireworks) => new()
    {
        mCutsceneBG = Sprite(pBackground),
        mCutsceneDatas = [.. pLines.Select(l => new CutsceneDataMain.CutsceneData
        {
            mTextID = l.Text,
            mSpeaker = l.Speaker,
            mSpeakerImg = l.Portrait.Length > 0 ? Sprite(l.Portrait) : null,
            mActions = [.. l.Actions.Select(a => new CutsceneDataMain.Action
            {
                mAction = a.Action,
                mActionData = a.Data,
                mActionObj = a.Action.EndsWith("_StartFireWorks", StringComparison.Ordinal) ? pFireworks : null,
            })],
        })],
    };

    /// <summary>
    /// The fireworks: rockets rising from the square (the system the listener reads, for the launch and bang sounds),
    /// with three bursts of coloured sparks above it that open as the rockets die (at most 12 rockets and 330 sparks).
    /// </summary>
    private static void BuildFireworks(SceneObject pObject)
    {
        var aRockets = pObject.AddComponent<ParticleSystem>();
        Spark(aRockets, FireworksMaxParticles, new Color(1f, 0.9f, 0.7f, 1f));
        aRockets.EmissionRate = 0f;
        aRockets.Duration = 2.4f;
        aRockets.AddBurst(0f, 1);
        aRockets.AddBurst(0.8f, 1);
        aRockets.AddBurst(1.6f, 1);
        aRockets.Direction = 90f;
        aRockets.Spread = 40f;
        aRockets.StartSpeed = new FloatRange(360f, 420f);
        aRockets.StartLifetime = new FloatRange(1.15f, 1.25f);
        aRockets.StartSize = new FloatRange(18f, 24f);
        aRockets.EndSize = 0.7f;
        aRockets.EndAlpha = 0.8f;
        Burst(pObject, "BurstA", -220f, 430f, 0.8f + 1.2f, new Color(1f, 0.45f, 0.35f, 1f));
        Burst(pObject, "BurstB", 40f, 480f, 1.6f + 1.2f - 2.4f, new Color(0.5f, 0.8f, 1f, 1f));
        Burst(pObject, "BurstC", 260f, 420f, 1.2f, new Color(1f, 0.85f, 0.35f, 1f));
    }

    private static void Burst(SceneObject pParent, string pName, float pX, float pY, float pAt, Color pColour)
    {
        var aSystem = new SceneObject(pName, pParent) { LocalPosition = new System.Numerics.Vector3(pX, pY, 0f) }.AddComponent<ParticleSystem>();
        Spark(aSystem, 110, pColour);
        aSystem.EmissionRate = 0f;
        aSystem.Duration = 2.4f;
        aSystem.AddBurst(pAt, 100);
        aSystem.StartSpeed = new FloatRange(80f, 240f);
        aSystem.StartLifetime = new FloatRange(1.0f, 1.5f);
        aSystem.StartSize = new FloatRange(18f, 32f);
        aSystem.EndAlpha = 0.1f;
        aSystem.EndSize = 0.5f;
    }

    private static void Spark(ParticleSystem pSystem, int pMax, Color pColour)
    {
        pSystem.Sprite = Sprite(StoryContent.SetSpark);
        pSystem.Blend = BlendMode.Additive;
        pSystem.PlayOnAwake = false;
        pSystem.Looping = true;
        pSystem.MaxParticles = pMax;
        pSystem.StartColor = pColour;
        pSystem.SortingOrder = -2;
    }
}
