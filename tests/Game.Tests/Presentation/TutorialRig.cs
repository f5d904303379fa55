using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Minigames;
using Game.PlayerData;
using Game.Presentation;
using Game.Tests.GameFlow;
using Game.Tests.GameFlow.Host;
using Game.Tests.Match3;
using Game.Scenes;
using Norvex;

namespace Game.Tests.Presentation;

/// <summary>
/// The "Game" scene with its real services on a fixture match-3 level, and the tutorial objects the scene hook looks
/// up added as plain objects (balloons without the balloon component show and hide by activation; a pointer sprite
/// 64 units square with a glow child), the hook run again so it finds them. Every balloon title the service shows is
/// recorded from its log line.
/// </summary>
internal sealed class TutorialRig : IDisposable
{
    public const float PointerSize = 64f;
    public static readonly Vector2 BalloonSize = new(400f, 200f);

    public readonly HostRig Rig;
    public readonly List<string> Titles = new();
    public SceneObject Elements = null!;
    public SceneObject MakeMatch = null!;
    public SceneObject General = null!;
    public SceneObject Power = null!;
    public SceneObject WinPanel = null!;
    public SceneObject StartHelp = null!;
    public SceneObject Pointer = null!;
    public SceneObject Glow = null!;

    public TutorialRig(bool pStartHelpFinished = true, bool pWithObjects = true, params LevelData[] pLevels)
    {
        Rig = new HostRig(GameLoseCondition.MOVES, 0, pLevels.Length == 0 ? [LevelFixtures.Match3Level()] : pLevels);
        Host.Console.LineWritten += OnLine;
        Save.mStartHelpFinished = pStartHelpFinished;
        if (pWithObjects) AddObjects();
        Service.SceneChangeHandler(string.Empty, GameScene.SceneName);
    }

    public Engine.Tests.Harness.TestHost Host => Rig.Host;
    public TutorialScript Service => TutorialScript._mInstance!;
    public static PlayerSaveDataNx Save => GameManagerNx.GetPlayStats()!.mPlrSaveData;
    public PlayerSaveDataNx? Saved => FlowKit.ReadSave(Rig.Folder, FlowKit.Player);

    private void OnLine(Engine.Diagnostics.ConsoleLine pLine)
    {
        const string Mark = "TutorialScript: balloon \"";
        var aAt = pLine.Text.IndexOf(Mark, StringComparison.Ordinal);
        if (aAt < 0) return;
        var aStart = aAt + Mark.Length;
        Titles.Add(pLine.Text[aStart..pLine.Text.IndexOf('"', aStart)]);
    }

    private void AddObjects()
    {
        var aCanvas = Host.Runtime.FindObject("LevelCanvas")!;
        Elements = aCanvas.Find(TutorialScript.TutorialElementsName)!;
        // The scene's own balloons, pointer and help panel give way to the fixture's, whose sizes the tests know.
        foreach (var aName in new[] { TutorialScript.MakeMatchPanelsName, TutorialScript.TutorialPanelsName, TutorialScript.PowTutPanelsName,
                     StartHelpPanel.PanelName, TutorialScript.IndicatorName })
            SetAside(Elements.Find(aName));
        SetAside(SceneObject.FindByName(TutorialScript.WinningCondPanelName));
        MakeMatch = Balloon(TutorialScript.MakeMatchPanelsName, Elements);
        General = Balloon(TutorialScript.TutorialPanelsName, Elements);
        Power = Balloon(TutorialScript.PowTutPanelsName, Elements);
        StartHelp = new SceneObject(StartHelpPanel.PanelName, Elements);
        RectTransform.Of(StartHelp).Stretch();
        StartHelp.SetActive(false);
        WinPanel = Balloon(TutorialScript.WinningCondPanelName, aCanvas);
        WinPanel.SetActive(true); // active and transparent when the scene starts

        var aTexture = Host.Runtime.Drawing.Textures.Add("tutorial-pointer-fixture", (int)PointerSize, (int)PointerSize);
        var aSprite = new Sprite("pointer", aTexture);
        Pointer = new SceneObject(TutorialScript.IndicatorName, Elements);
        Pointer.AddComponent<SpriteRenderer>().Sprite = aSprite;
        Glow = new SceneObject("Glow", Pointer);
        Glow.AddComponent<SpriteRenderer>().Sprite = aSprite;
        Service.CircleIndicator = Service.LeftArrow = Service.UpArrow = Service.RightArrow = Service.DownArrow = aSprite;
    }

    private static void SetAside(SceneObject? pObject)
    {
        if (pObject is null) return;
        pObject.Name += " (scene's)";
        pObject.SetActive(false);
    }

    /// <summary>A balloon: a centred interface rectangle, closed.</summary>
    public static SceneObject Balloon(string pName, SceneObject pParent)
    {
        var aBalloon = new SceneObject(pName, pParent);
        RectTransform.Of(aBalloon).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, BalloonSize);
        aBalloon.SetActive(false);
        return aBalloon;
    }

    /// <summary>Steps until the board plays and the level host has switched the checks on; the frame that happened.</summary>
    public long RunToPlay()
    {
        Host.RunUntil(() => Service.mTutorialRunning && Match3Manager.GetPlayState() == Match3Manager.PlayState.GamePlay, 1500);
        return Host.Frame;
    }

    /// <summary>
    /// Every rune of the board made a plain coloured rune without modifiers, then the given ones planted (an id of -1
    /// keeps the rune's colour, so no line forms on a board that goes on playing).
    /// </summary>
    public static void PlantRunes(params (int Row, int Column, int Id, uint Flags)[] pRunes)
    {
        var aGrid = RuneSpawner.GetRuneGrid()!;
        foreach (var aRune in aGrid)
        {
            if (aRune is null) continue;
            aRune.mRuneData.mFlags = 0;
            if (aRune.mRuneData.mRuneID < RuneIds.RUNE_001) aRune.mRuneData.mRuneID = RuneIds.RUNE_001;
        }
        foreach (var (aRow, aColumn, aId, aFlags) in pRunes)
        {
            var aRune = aGrid[aRow, aColumn]!;
            if (aId >= 0) aRune.mRuneData.mRuneID = aId;
            aRune.mRuneData.mFlags = aFlags;
        }
    }

    /// <summary>Sets the kind of board squares (the board's own behaviour does not read it back for these tests).</summary>
    public static void SetSquares(params (int Row, int Column, SquareType Type)[] pSquares)
    {
        var aGrid = BoardManager.GetBoardGrid()!;
        foreach (var (aRow, aColumn, aType) in pSquares) aGrid[aRow, aColumn]!.mType = aType;
    }

    /// <summary>Closes the showing balloon the way its close button does and steps the frame that closes it.</summary>
    public void CloseBalloon()
    {
        TutorialScript.RemoveHelp();
        Host.Step();
    }

    public void Dispose() => Rig.Dispose();
}
