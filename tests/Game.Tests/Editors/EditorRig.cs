using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Storage;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Editors;
using Game.Match3;
using Game.Scenes;
using Game.Tests.GameFlow;

namespace Game.Tests.Editors;

/// <summary>
/// The real game opened directly into the match-3 level editor on a memory data folder (a returning player "Ann"),
/// with presses through scripted input at the centres of the screen's elements, as a designer's would be.
/// </summary>
internal sealed class EditorRig : IDisposable
{
    public readonly TestHost Host;
    public readonly MemoryDataFolder Folder;

    public EditorRig(MemoryDataFolder? pFolder = null, params (string Name, string Text)[] pExtra)
    {
        Folder = pFolder ?? new MemoryDataFolder();
        Host = FlowKit.NewHost(pReturningPlayer: pFolder is null, pFolder: Folder, pExtra);
        DirectStart.Begin(Host.Runtime, new DirectStartOptions { Scene = GameEditorScene.SceneName });
        Host.RunUntilScene(GameEditorScene.SceneName, 60);
        Host.Step();
    }

    public Runtime Runtime => Host.Runtime;
    public LevelLoader Screen => LevelLoader._mInstance!;
    public LevelDataSpawner Grid => LevelDataSpawner._mInstance!;
    public GameEditorUIHandler Palette => GameEditorUIHandler._mInstance!;
    public ScriptedInput Input => (ScriptedInput)Runtime.Input.Backend;

    /// <summary>Types the name into the file-name field and presses Load.</summary>
    public void Load(string pName)
    {
        Screen.LevelDataFileName!.Text = pName;
        Screen.OnClickLoadLevelButton();
    }

    public string? SavedText(string pName) => Folder.ReadText(Game.Framework.SaveLoadHelper.ResourcesFolder + pName + ".json");

    public Vector2 ScreenPoint(SceneObject pObject) =>
        Runtime.Drawing.GetView(RenderPass.Interface).WorldToScreen(RectTransform.Of(pObject).WorldRect.Center);

    public ReplaceRune Cell(int pX, int pY) => Grid.Cell(LevelDataSpawner.ChildIndex(pX, pY));

    /// <summary>A press on the first cell, moves into each further cell (one frame each, or all in one frame), and a release.</summary>
    public void Stroke(bool pOneFrame, params (int X, int Y)[] pCells)
    {
        Input.MoveTo(ScreenPoint(Cell(pCells[0].X, pCells[0].Y).Object)).Press();
        Host.Step();
        foreach (var (aX, aY) in pCells.Skip(1))
        {
            Input.MoveTo(ScreenPoint(Cell(aX, aY).Object));
            if (!pOneFrame) Host.Step();
        }
        if (pOneFrame) Host.Step();
        Input.Release();
        Host.Step();
    }

    public static LevelsData Shipped(Runtime pRuntime) =>
        LevelSetFile.Read(pRuntime.Resources.LoadText(FlowKit.ShippedSet)!, FlowKit.ShippedSet);

    public void Dispose() => Host.Dispose();
}
