using Engine;
using Engine.Audio;
using Engine.Drawing;
using Engine.Input;
using Engine.Resources;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Framework;
using Game.Meta.Story;
using Game.Tests.GameFlow;

namespace Game.Tests.Story.Scenes;

/// <summary>
/// A small host for the story components: the game's resources (texts and art), the general bus and an audio service
/// whose table holds the story's sounds and a few test clips of known length, so that what plays is heard.
/// </summary>
internal sealed class StoryRig : IDisposable
{
    /// <summary>A voice-over of 3 s and one of no length.</summary>
    public const string Voice3 = "vo_test_3s", VoiceEmpty = "vo_test_empty";

    public readonly TestHost Host = new();
    public readonly BusRecorder Bus;

    public StoryRig()
    {
        Host.Runtime.Resources.Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
        Host.Spawn<GameEventManagerNx>("EventBus");
        var aClips = Host.Runtime.Audio.Clips;
        var aRows = new AudioMixerDataNx[AudioGroupsNx.GroupCount];
        for (var g = 0; g < aRows.Length; g++)
        {
            var aName = AudioGroupsNx.Names[g];
            aRows[g] = new AudioMixerDataNx { mName = aName, mExposedVolVariableName = aName, mAudioClips = [] };
        }
        aRows[AudioGroupsNx.Music].mAudioClips =
        [
            aClips.Register(SoundIds.MusicCutscene, 70f), aClips.Register(SoundIds.MusicFestival, 65f), aClips.Register(SoundIds.MusicMenu, 60f),
            aClips.Register(SoundIds.MusicGodRoom, 30f), aClips.Register(SoundIds.MusicCredits, 70f),
            aClips.Register(Voice3, 3f), aClips.Register(VoiceEmpty, 0f),
        ];
        aRows[AudioGroupsNx.Sfx].mAudioClips =
        [
            aClips.Register(SoundIds.FootstepsGround, 2f), aClips.Register(SoundIds.FireworksLaunch, 0.9f), aClips.Register(SoundIds.FireworksExplo2, 0.86f),
            aClips.Register(SoundIds.MagicDust, 0.65f), aClips.Register(SoundIds.Magic01, 1.8f),
        ];
        aRows[AudioGroupsNx.UI].mAudioClips = [aClips.Register(SoundIds.UiButtonClickBig, 0.2f)];
        Host.Spawn<AudioManager>("AudioManager", a => a.mAudioMixerData = aRows);
        Bus = new BusRecorder(Host.Runtime, "BeginGame", "EnqueueSceneSwitch", "ExecuteAction", "CutsceneButtonPress");
        Host.Step();
    }

    public Runtime Runtime => Host.Runtime;
    public ScriptedInput Input => (ScriptedInput)Host.Runtime.Input.Backend;
    public HeadlessAudioBackend Heard => (HeadlessAudioBackend)Host.Runtime.Audio.Backend;
    public double Now => Host.Runtime.Time.TimeAsDouble;

    /// <summary>Seconds of game time at which the clip started, in order.</summary>
    public List<double> Starts(string pClip) =>
        Heard.Log.Where(e => e.Kind == AudioEventKind.Start && e.ClipId == pClip).Select(static e => e.Time).ToList();

    /// <summary>Builds a scene's objects inside a frame-free build, as a scene builder does.</summary>
    public void Build(Action pBuild) => Host.Runtime.Build(pBuild);

    /// <summary>A cutscene line.</summary>
    public static CutsceneDataMain.CutsceneData Line(string pText, string pSpeaker = "", Sprite? pPortrait = null, float pDelay = 0f,
        string pVoice = "", params (string Action, string Data)[] pActions) => new()
    {
        mTextID = pText,
        mSpeaker = pSpeaker,
        mSpeakerImg = pPortrait,
        mTimeDelay = pDelay,
        mVoiceover = pVoice,
        mActions = [.. pActions.Select(static a => new CutsceneDataMain.Action { mAction = a.Action, mActionData = a.Data })],
    };

    /// <summary>
    /// The cutscene's driver with its labels, portrait and dialogue box over the given groups, and the input watcher;
    /// the preference "CutsceneToPlay" set to <paramref name="pGroup"/> (removed when null).
    /// </summary>
    public CutsceneHandler Driver(int? pGroup, params CutsceneDataMain.CutsceneData[][] pGroups)
    {
        if (pGroup is { } aGroup) Runtime.Preferences.SetInt(GameSceneLoader.CutsceneToPlayPref, aGroup);
        else Runtime.Preferences.DeleteKey(GameSceneLoader.CutsceneToPlayPref);
        CutsceneHandler? aDriver = null;
        Build(() =>
        {
            var aRoot = new SceneObject("Cutscene");
            aRoot.AddComponent<CutsceneDataMain>().Cutscenes = [.. pGroups.Select(static g => new CutsceneDataMain.CutsceneDataGroup { mCutsceneDatas = g })];
            var aCanvas = new SceneObject("Canvas").AddComponent<Canvas>().Object;
            var aBox = new SceneObject("Box", aCanvas);
            var aGroupComp = aBox.AddComponent<CanvasGroup>();
            aGroupComp.Alpha = 0f;
            FadeTmProText Text(string pName)
            {
                var aObject = new SceneObject(pName, aBox);
                RectTransform.Of(aObject).SizeDelta = new System.Numerics.Vector2(800f, 100f);
                aObject.AddComponent<Label>();
                return aObject.AddComponent<FadeTmProText>();
            }
            var aLine = Text("Line");
            var aSpeaker = Text("Speaker");
            var aContinue = Text("Continue");
            var aPortrait = new SceneObject("Portrait", aBox).AddComponent<Image>();
            var aFader = new SceneObject("Fader", aCanvas);
            aFader.AddComponent<Image>();
            aFader.AddComponent<CanvasGroup>();
            aFader.AddComponent<PanelFadeToBlack>().StartWithBlack = true;
            aRoot.AddComponent<CutsceneInputHandler>();
            aDriver = aRoot.AddComponent<CutsceneHandler>();
            aDriver.mTextMesh = aLine.Object;
            aDriver.mTextSpeakerName = aSpeaker;
            aDriver.mTextContinue = aContinue;
            aDriver.mImgSpeaker = aPortrait;
            aDriver.mDialogBase = aGroupComp;
            aDriver.mFader = aFader;
        });
        return aDriver!;
    }

    /// <summary>How many times the stand-in main menu was loaded.</summary>
    public int MenuLoads { get; private set; }

    /// <summary>Registers the scene and a stand-in "MainMenu" (counting its loads) and loads the scene at once; its first frame has not run.</summary>
    public void Open(string pName, Action<Runtime> pBuild)
    {
        Runtime.Scenes.Register(pName, pBuild);
        Runtime.Scenes.Register("MainMenu", _ =>
        {
            MenuLoads++;
            new SceneObject("Menu").AddComponent<Canvas>();
        });
        Runtime.Scenes.Load(pName);
    }

    /// <summary>Steps until the condition holds (at most <paramref name="pMaxFrames"/>); the game time then.</summary>
    public double RunUntil(Func<bool> pCondition, int pMaxFrames = 3000)
    {
        Host.RunUntil(pCondition, pMaxFrames);
        return Now;
    }

    public void Dispose() => Host.Dispose();
}
