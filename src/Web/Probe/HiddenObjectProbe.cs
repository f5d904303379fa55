using System.Globalization;
using System.Runtime.InteropServices.JavaScript;
using Engine;
using Engine.Drawing;
using Game.Match3;
using Game.Minigames.HiddenObject;
using Web.Browser;

namespace Web.Probe;

/// <summary>
/// What the browser tests of the hidden-object scenes use: a hidden-object level of a set found by scene and record,
/// the screen point of the next object's clickable patch, the play's state, a shorter hint refill and the language.
/// </summary>
public static partial class ProbeExports
{
    /// <summary>The index of the first casual level of the loaded set at <paramref name="pSet"/> playing record <paramref name="pRecord"/> of scene <paramref name="pScene"/>; -1 for none.</summary>
    [JSExport]
    public static int HogLevelIndex(string pSet, int pScene, int pRecord)
    {
        if (BrowserHost.Current is null || !IsSetPath(pSet)) return -1;
        LevelDataMananger.LoadLevels(pSet);
        var aCount = LevelDataMananger.GetLevelSetNumLevels(pSet);
        for (var i = 0; i < aCount; i++)
        {
            if (LevelDataMananger.GetLevelData(pSet, 0, i) is { mGamePlayMode: GameTypes.HOG, mLoseVals: { Length: >= 2 } aVals }
                && (int)aVals[0] == pScene && (int)aVals[1] == pRecord) return i;
        }
        return -1;
    }

    /// <summary>"x y" in canvas pixels of a point that finds the next object still to be found; "" when there is none.</summary>
    [JSExport]
    public static string HogNextPoint()
    {
        if (BrowserHost.Current is not { } aHost || HOGPlayHandler.Instance?.mHOGHandler is not { } aHandler || aHandler.mObjectsInUse.Count == 0) return string.Empty;
        var aPoint = HOGBot.ClickablePoint(aHost.Runtime, aHandler.mObjectsInUse[0]);
        if (aPoint is null) return string.Empty;
        var aScreen = HOGBot.ToScreen(aHost.Runtime, aPoint.Value);
        return string.Create(CultureInfo.InvariantCulture, $"{aScreen.X:0.##} {aScreen.Y:0.##}");
    }

    /// <summary>"STATE left L dialog D door yes|no": the play controller's state, the objects left, the win dialog's state; "" without a scene.</summary>
    [JSExport]
    public static string HogState()
    {
        if (BrowserHost.Current is null || HOGPlayHandler.Instance is not { } aPlay) return string.Empty;
        var aDialog = aPlay.Runtime.FindObject("UIWinDialog")?.GetComponent<UIWinDialog>();
        return $"{aPlay.mState} left {aPlay.mHOGHandler?.mObjectsInUse.Count ?? -1} dialog {(aDialog is { Object.ActiveSelf: true } ? aDialog.mState.ToString() : "none")}";
    }

    /// <summary>Every hint button made from now on fills in <paramref name="pSeconds"/> (0 puts back the scene's own time).</summary>
    [JSExport]
    public static bool HogHintRefill(double pSeconds)
    {
        UIHintButton.TestRefillTime = (float)pSeconds;
        return true;
    }

    /// <summary>Switches the language and asks for the running scene again, so its list is built in that language.</summary>
    [JSExport]
    public static bool HogLanguage(string pLanguage)
    {
        if (BrowserHost.Current is not { } aHost) return false;
        aHost.Runtime.Localization.SetLanguage(pLanguage);
        Game.Framework.GameEventManagerNx.EnqueueEvent("EnqueueSceneSwitch", new object[] { aHost.Runtime.Scenes.ActiveSceneName ?? string.Empty });
        return true;
    }
}
