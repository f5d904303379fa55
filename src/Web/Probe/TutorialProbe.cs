using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices.JavaScript;
using System.Text;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Presentation;
using Web.Browser;

namespace Web.Probe;

/// <summary>
/// What the browser tests of the tutorials use: a balloon of the running scene shown with two terms, and the state of
/// the first-play help, the balloons and the profile's tutorial flags.
/// </summary>
public static partial class ProbeExports
{
    /// <summary>
    /// Switches to <paramref name="pLanguage"/> (the captions follow) and shows the balloon named
    /// <paramref name="pBalloon"/> under the scene's "TutorialUIElements" with the two terms, popping in as the tutorial
    /// service shows it; with <paramref name="pPointer"/> the pointer's ring, at its resting size, stands 96 units to
    /// the balloon's left as it would round a rune. False when the scene has no such balloon.
    /// </summary>
    [JSExport]
    public static bool ShowTutorialBalloon(string pBalloon, string pTitle, string pDescription, string pLanguage, bool pPointer)
    {
        if (BrowserHost.Current is not { } aHost) return false;
        Game.Framework.SpreadBuild.FinishAll(); // the balloons' parts, should their frames not have come yet
        var aElements = aHost.Runtime.FindObject(TutorialSceneParts.ElementsName);
        var aBalloon = aElements?.Find(pBalloon)?.GetComponent<TutorialInGamePanel>();
        if (aBalloon is null) return false;
        aHost.Runtime.Localization.SetLanguage(pLanguage);
        GameEventManagerNx.EnqueueEvent(LocalizationHelper.LanguageChangedEvent, pLanguage);
        aBalloon.Setup(pTitle, pDescription);
        aBalloon.Fade(true, 0.3f, 0f);
        if (!pPointer || aElements!.Find(TutorialSceneParts.IndicatorName)?.GetComponent<SpriteRenderer>() is not { } aPointer) return true;
        var aAt = aBalloon.Object.Position;
        aPointer.Object.Position = new Vector3(aAt.X - TutorialArtNames.BalloonWidth / 2f - 96f, aAt.Y, 0f);
        aPointer.Object.LocalScale = new Vector3(0.25f, 0.25f, 1f);
        aPointer.Alpha = 1f;
        if (aPointer.Object.ChildCount > 0 && aPointer.Object.GetChild(0).GetComponent<SpriteRenderer>() is { } aGlow) aGlow.Alpha = 0.5f;
        return true;
    }

    /// <summary>
    /// The tutorials' state as one JSON object: the first-play help panel (open, its page and page count, sliding, the
    /// seconds since the last page change, advancing stopped), the game paused, a balloon showing and the balloons on
    /// the screen with their titles, the pointer (showing, its pulse angle), and the save copy's flags (help finished,
    /// first match made, skip all help, the first tutorial step, the goal balloon shown in this level, the clear-all-squares
    /// goal balloons shown so far).
    /// </summary>
    [JSExport]
    public static string TutorialState()
    {
        if (BrowserHost.Current is not { } aHost) return "{}";
        var aText = new StringBuilder("{");
        var aPanel = aHost.Runtime.FindObject(StartHelpPanel.PanelName);
        var aView = aPanel?.GetComponentInChildren<PagedScrollView>(pIncludeInactive: true);
        var aHelp = aPanel?.GetComponentInChildren<StartHelp>(pIncludeInactive: true);
        Append(aText, "helpOpen", aPanel is { ActiveInHierarchy: true });
        Append(aText, "page", aView?.CurrentPage ?? -1);
        Append(aText, "pages", aView?.PageCount ?? 0);
        Append(aText, "sliding", aView?.IsSnapping ?? false);
        Append(aText, "helpTimer", aHelp?.mTimer ?? 0f);
        Append(aText, "autoStopped", aHelp?.mStopAutoNav ?? false);
        Append(aText, "paused", Norvex.GameManagerNx.IsGamePaused());
        var aService = TutorialScript._mInstance;
        Append(aText, "balloonShowing", aService?.mTutPanelShowing ?? false);
        Append(aText, "pointer", aService?.mShowingIndicator ?? false);
        Append(aText, "angle", aService?.mAngle ?? 0f);
        var aSave = Norvex.GameManagerNx.GetPlayStats()?.mPlrSaveData;
        Append(aText, "startHelpFinished", aSave?.mStartHelpFinished ?? false);
        Append(aText, "firstMatchMade", aSave?.mFirstMatchMade ?? false);
        Append(aText, "helpSkipped", aSave?.mHelpIsSkipped ?? false);
        Append(aText, "step0", aSave is { mTutorialSteps.Count: > 0 } && aSave.mTutorialSteps[0]);
        Append(aText, "goalShownThisLevel", aSave?.mPlayerStats.mWinningHelpShownThisLevel ?? false);
        Append(aText, "goalTilesCount", aSave?.mWinningCondFlipSquaresCount ?? -1);
        aText.Append("\"balloons\":[");
        var aFirst = true;
        if (aHost.Runtime.FindObject(TutorialSceneParts.ElementsName) is { } aElements)
        {
            var aPanels = new List<TutorialInGamePanel>();
            aElements.GetComponentsInChildren(aPanels);
            if (aHost.Runtime.FindObject(TutorialSceneParts.WinningCondHelpPanelName)?.GetComponent<TutorialInGamePanel>() is { } aGoal && !aPanels.Contains(aGoal)) aPanels.Add(aGoal);
            foreach (var aBalloon in aPanels)
            {
                if (!aBalloon.Object.ActiveInHierarchy || !aBalloon.mIsFadingIn) continue;
                if (!aFirst) aText.Append(',');
                aFirst = false;
                aText.Append("{\"name\":").Append(Quoted(aBalloon.Object.Name)).Append(",\"title\":").Append(Quoted(aBalloon.TextTitle?.Text ?? string.Empty)).Append('}');
            }
        }
        return aText.Append("]}").ToString();
    }

    private static void Append(StringBuilder pText, string pKey, bool pValue) => pText.Append('"').Append(pKey).Append("\":").Append(pValue ? "true" : "false").Append(',');

    private static void Append(StringBuilder pText, string pKey, float pValue) =>
        pText.Append('"').Append(pKey).Append("\":").Append(pValue.ToString("0.###", CultureInfo.InvariantCulture)).Append(',');

    private static string Quoted(string pText) => "\"" + System.Text.Json.JsonEncodedText.Encode(pText).ToString() + "\"";
}
