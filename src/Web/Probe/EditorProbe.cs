using System.Globalization;
using System.Runtime.InteropServices.JavaScript;
using System.Text;
using Game.Editors;
using Game.Framework;
using Game.Scenes;
using Web.Browser;

namespace Web.Probe;

/// <summary>What the browser tests of the level editor read: its state, its cells' types, a saved file; and the end of a test play.</summary>
public static partial class ProbeExports
{
    /// <summary>"scene file levels0 levels1 number difficulty pending|none" and, on the next line, the last dialog's text.</summary>
    [JSExport]
    public static string EditorState()
    {
        if (BrowserHost.Current is null) return string.Empty;
        var aSet = GameEditorLevelDataHandler.mLevelData;
        var aScreen = LevelLoader._mInstance;
        var aRuntime = Engine.Runtime.Current!;
        return string.Create(CultureInfo.InvariantCulture,
            $"{aRuntime.Scenes.ActiveSceneName} {GameEditorLevelDataHandler.mCurFileName} {aSet.mLevels0?.Count ?? 0} {aSet.mLevels1?.Count ?? 0} {aScreen?.mCurLevelNumber ?? -2} {aScreen?.mCurDifficulty ?? -2} {(EditorTestPlay.IsPending(aRuntime.Preferences) ? "pending" : "none")}\n{aScreen?.LastDialog.Text}");
    }

    /// <summary>The square types of the grid's cells, in child order, separated by blanks.</summary>
    [JSExport]
    public static string EditorCellTypes()
    {
        if (BrowserHost.Current is null || LevelDataSpawner._mInstance is not { } aGrid) return string.Empty;
        var aText = new StringBuilder();
        for (var i = 0; i < LevelDataSpawner.CellCount; i++) aText.Append(aGrid.Cell(i).mTileID).Append(' ');
        return aText.ToString().TrimEnd();
    }

    /// <summary>The text of the saved file of that name in the data folder, or "" when there is none.</summary>
    [JSExport]
    public static string EditorSavedText(string pName)
    {
        if (BrowserHost.Current is null || !SaveLoadHelper.IsPlainName(pName)) return string.Empty;
        return Engine.Runtime.Current!.DataFolder.ReadText(SaveLoadHelper.ResourcesFolder + pName + ".json") ?? string.Empty;
    }

    /// <summary>Ends a running test play as the level's end does: back to the editor. False when none runs.</summary>
    [JSExport]
    public static bool EditorEndTestPlay() => BrowserHost.Current is not null && EditorTestPlay.End(Engine.Runtime.Current!.Preferences);

    /// <summary>
    /// The pipe-pack editor as JSON: { level, difficulty, size, levels, cells: [ids row by row], flags: [the pad's nine
    /// values], slot, playing, alpha, dialog }, or "{}" while it is not open.
    /// </summary>
    [JSExport]
    public static string PipeEditorState()
    {
        if (BrowserHost.Current is null || PipePuzzleSimpleUI._mInstance is not { } aScreen) return "{}";
        var aText = new StringBuilder();
        var aGroup = aScreen.UiObjs[(int)PipePuzzleSimpleUI.UIEnum.BaseEditor]?.GetComponent<Engine.UI.CanvasGroup>();
        aText.Append(CultureInfo.InvariantCulture, $"{{\"level\":{aScreen.mIxLevel},\"difficulty\":{aScreen.mIxDifficulty},\"size\":{aScreen.mIxSize},");
        aText.Append(CultureInfo.InvariantCulture, $"\"levels\":{Norvex.PipePuzzleDataHandler.GetLevelCount()},\"slot\":{aScreen.mIxPalette},\"playing\":{(aScreen.IsTestPlaying ? "true" : "false")},");
        aText.Append(CultureInfo.InvariantCulture, $"\"alpha\":{aGroup?.Alpha ?? -1f},\"cells\":[{string.Join(',', aScreen.mCells.Select(static c => c.mSqId))}],");
        aText.Append(CultureInfo.InvariantCulture, $"\"flags\":[{string.Join(',', aScreen.mFlags)}],\"dialog\":\"{System.Text.Json.JsonEncodedText.Encode(aScreen.LastDialog.Text ?? string.Empty).Value}\"}}");
        return aText.ToString();
    }
}
