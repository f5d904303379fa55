using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Tests.Harness;
using Game.Framework;
using Game.Match3;
using Game.Minigames.HiddenObject;
using Game.Scenes;
using Game.Tests.GameFlow;
using Norvex;

namespace Game.Tests.HiddenObjects;

/// <summary>
/// A hidden-object level in play: the game's services at the main menu, a fixture level set whose levels are
/// hidden-object levels of the fixture scene (lose values {0, record}), the fixture scene opened through the game
/// manager, a scripted pointer and a recorder of the scene's events.
/// </summary>
internal sealed class HOGRig : IDisposable
{
    public static readonly string[] Heard =
    [
        "HOGObjectPicked", "ObjectActivatedHOG", "GetHOGListObjByID", "TakeHOGListObjText", "RemoveHOGListObjByID",
        "HOGObjectsAllFound", "PlayerWon", "HOGShowWinDialog", "StartFadeOutMiniGame", "SaveGame", "HintButtonActivated",
        "HintButtonNotFilled", "DisplayInfoTextTop", "HOGBeginPlay", "PlayBegins", "EndCurrentGame", "EnqueueSceneSwitch",
        "ShowHOGTutorials", "WinDialogExitGame",
    ];

    public HOGRig(float pRecord = 0f, int pLevel = 0, int pLevels = 1, ulong pSeed = 12345, float pHintRefill = 0f, bool pOpen = true)
    {
        var aLevels = new LevelData[Math.Max(pLevels, pLevel + 1)];
        for (var i = 0; i < aLevels.Length; i++)
        {
            aLevels[i] = FlowKit.Level(GameTypes.HOG);
            aLevels[i].mLoseVals = [0f, pRecord];
        }
        Folder = new TestDataFolder();
        FlowKit.SeedReturningPlayer(Folder);
        Host = FlowKit.NewHost(false, Folder, FlowKit.FixtureFile(aLevels));
        Host.Runtime.Random.Reseed(pSeed);
        HOGFixture.Install(Host.Runtime);
        Host.Runtime.Scenes.Register(HOGFixture.SceneName, static pRt => HiddenObjectScene.Build(pRt, HOGFixture.SceneName));
        Pointer = new ScriptedInput();
        Host.Runtime.Input.Backend = Pointer;
        UIHintButton.TestRefillTime = pHintRefill;
        Host.StartToMainMenu();
        FlowKit.UseSet(FlowKit.FixtureSet);
        GameManagerNx.UpdateCurrentLevel(pLevel);
        GameManagerNx.SetGameType(GameTypes.HOG);
        Bus = new BusRecorder(Host.Runtime, Heard);
        if (pOpen) Open();
    }

    public TestHost Host { get; }
    public TestDataFolder Folder { get; }
    public ScriptedInput Pointer { get; }
    public BusRecorder Bus { get; }

    public double Now => Host.Runtime.Time.TimeAsDouble;

    /// <summary>Asks for the fixture scene and steps until it has run its first frame.</summary>
    public void Open()
    {
        FlowKit.RaiseSceneSwitch(HOGFixture.SceneName);
        Host.RunUntilScene(HOGFixture.SceneName);
        Host.Step();
    }

    public HOGPlayHandler Play => HOGPlayHandler.Instance!;
    public HOGHandler Handler => Host.Runtime.FindObject(HOGFixture.SceneName)!.GetComponent<HOGHandler>()!;
    public HOGListHandler List => HOGListHandler.Instance!;
    public UIHandler Ui => Host.Runtime.FindObject(HiddenObjectScene.CanvasName)!.GetComponent<UIHandler>()!;
    public UIHintButton Hint => Ui.mButtonHint!.GetComponent<UIHintButton>()!;
    public UIWinDialog Dialog => Ui.mWinDialog!.GetComponent<UIWinDialog>()!;
    public Game.PlayerData.PlayStatsNx Stats => GameManagerNx.GetPlayStats()!;

    public SceneObject Object(string pId) => Host.Runtime.FindObject(pId)!;
    public HOGSceneOBJPickable Pickable(string pId) => Object(pId).GetComponent<HOGSceneOBJPickable>()!;
    public HOGSceneObjPicked Copy(string pId) => Pickable(pId).mObjDataStatic.mObjs[0].GetComponent<HOGSceneObjPicked>()!;

    /// <summary>A press at a world point, seen by the next frame.</summary>
    public void PressAt(Vector2 pWorld)
    {
        var aAt = Host.Runtime.Drawing.GetView(RenderPass.World).WorldToScreen(pWorld);
        Pointer.MoveTo(aAt).Click(aAt);
    }

    public void PressAt(float pX, float pY) => PressAt(new Vector2(pX, pY));

    /// <summary>A press at the object's pivot and one frame.</summary>
    public void Find(string pId)
    {
        var aPosition = Object(pId).Position;
        PressAt(new Vector2(aPosition.X, aPosition.Y));
        Host.Step();
    }

    /// <summary>A press on an interface element's centre, seen by the next frame.</summary>
    public void PressOn(SceneObject pElement)
    {
        var aRect = Engine.UI.RectTransform.Of(pElement).WorldRect;
        PressAt(aRect.Center);
    }

    /// <summary>Steps until the slide-in has ended (0.9 s after play began).</summary>
    public void RunPastSlideIn() => Host.StepSeconds(1f);

    public void Dispose()
    {
        UIHintButton.TestRefillTime = 0f;
        Host.Dispose();
    }
}
