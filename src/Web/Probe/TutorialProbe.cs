using System.Numerics;
using System.Runtime.InteropServices.JavaScript;
using Engine.Drawing;
using Engine.UI;
using Game.Framework;
using Game.Presentation;
using Web.Browser;

namespace Web.Probe;

/// <summary>What the browser tests of the tutorial balloons use: a balloon of the running scene shown with two terms.</summary>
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
}
