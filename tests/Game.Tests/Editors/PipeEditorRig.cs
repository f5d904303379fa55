using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;
using Engine.Storage;
using Engine.Tests.Harness;
using Engine.UI;
using Game.Editors;
using Game.Framework;
using Game.Scenes;
using Game.Tests.GameFlow;
using Norvex;
using Xunit;

namespace Game.Tests.Editors;

/// <summary>
/// The real game opened directly into the pipe-pack editor on a memory data folder, with presses through scripted
/// input at the centres of the screen's elements, and packs written out as rows of pipe codes.
/// </summary>
internal sealed class PipeEditorRig : IDisposable
{
    public readonly TestHost Host;
    public readonly MemoryDataFolder Folder;

    public PipeEditorRig(MemoryDataFolder? pFolder = null)
    {
        Folder = pFolder ?? new MemoryDataFolder();
        Host = FlowKit.NewHost(pReturningPlayer: pFolder is null, pFolder: Folder);
        DirectStart.Begin(Host.Runtime, new DirectStartOptions { Scene = PipePuzzleEditorScene.SceneName });
        Host.RunUntilScene(PipePuzzleEditorScene.SceneName, 60);
        Host.Step();
    }

    public Runtime Runtime => Host.Runtime;
    public PipePuzzleSimpleUI Screen => PipePuzzleSimpleUI._mInstance!;
    public ScriptedInput Input => (ScriptedInput)Runtime.Input.Backend;

    public SceneObject Obj(PipePuzzleSimpleUI.UIEnum pId) => Screen.UiObjs[(int)pId]!;
    public string Text(PipePuzzleSimpleUI.UIEnum pId) => Obj(pId).GetComponent<Label>()?.Text ?? Obj(pId).GetComponent<InputField>()!.Text;
    public Slider Slider(PipePuzzleSimpleUI.UIEnum pId) => Obj(pId).GetComponent<Slider>()!;
    public bool Interactable(PipePuzzleSimpleUI.UIEnum pId) => Obj(pId).GetComponent<Selectable>()!.Interactable;
    public float PanelAlpha => Obj(PipePuzzleSimpleUI.UIEnum.BaseEditor).GetComponent<CanvasGroup>()!.Alpha;

    public string? SavedText(string pName) => Folder.ReadText(SaveLoadHelper.ResourcesFolder + pName + ".json");

    public Vector2 ScreenPoint(SceneObject pObject) =>
        Runtime.Drawing.GetView(RenderPass.Interface).WorldToScreen(RectTransform.Of(pObject).WorldRect.Center);

    /// <summary>A press and release at the centre of an object, a frame each.</summary>
    public void Click(SceneObject pObject)
    {
        Input.MoveTo(ScreenPoint(pObject)).Press();
        Host.Step();
        Input.Release();
        Host.Step();
    }

    public void Click(PipePuzzleSimpleUI.UIEnum pId) => Click(Obj(pId));

    /// <summary>A press on the first cell, a move into each further cell (a frame each) and a release.</summary>
    public void Stroke(params int[] pCells)
    {
        Input.MoveTo(ScreenPoint(Screen.mCells[pCells[0]].Object)).Press();
        Host.Step();
        foreach (var aCell in pCells.Skip(1))
        {
            Input.MoveTo(ScreenPoint(Screen.mCells[aCell].Object));
            Host.Step();
        }
        Input.Release();
        Host.Step();
    }

    /// <summary>The cells' ids, row by row.</summary>
    public int[][] CellRows()
    {
        var aSide = Screen.mIxSize;
        return [.. Enumerable.Range(0, aSide).Select(r => Screen.mCells.Skip(r * aSide).Take(aSide).Select(static c => c.mSqId).ToArray())];
    }

    public static int[][] Rows(PipePuzzleSimpleData pGrid) => [.. pGrid.mPuzzleGrid!.Select(static r => (int[])r.mRow!.Clone())];

    public static int[][] Stored(int pLevel, int pDifficulty)
    {
        var aError = string.Empty;
        Assert.True(PipePuzzleDataHandler.GetPuzzleData(pLevel, pDifficulty, out var aGrid, ref aError), aError);
        return Rows(aGrid);
    }

    /// <summary>A pack of that many levels, each a casual 7 x 7 and an expert 9 x 9 grid whose centre square holds the level's index (as a pipe id, modulo 11).</summary>
    public void Pack(int pLevels, bool pExpert = true)
    {
        PipePuzzleDataHandler.NewLevel();
        for (var i = 0; i < pLevels; i++)
        {
            PipePuzzleDataHandler.AddALevel(7, 9);
            var aError = string.Empty;
            PipePuzzleDataHandler.GetPuzzleData(i, 0, out var aGrid, ref aError);
            aGrid.mPuzzleGrid![3].mRow![3] = i % 11;
            if (!pExpert) PipePuzzleDataHandler.mPuzzlePack.mLevels![i].mPuzzles!.RemoveAt(1);
        }
        Screen.SwitchLevelToIxUI(0);
    }

    public void Dispose() => Host.Dispose();
}
