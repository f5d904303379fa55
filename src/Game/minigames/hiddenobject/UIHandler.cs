using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Norvex;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// The interface of a hidden-object scene: it slides the list panel and the hint and skip buttons in when play
/// begins and out when everything is found, opens the win dialog, offers the skip button (which works once) and turns
/// the simple win dialog's close into the fade to black.
/// </summary>
public sealed class UIHandler : Component
{
    public const float ListInY = 0f, ListOutY = -128f, ButtonInY = -50f, ButtonOutY = 50f;

    public SceneObject? mWinDialog;
    public SceneObject? mHOGListPanel;
    public SceneObject? mButtonHint;
    public SceneObject? mButtonSkip;
    public SceneObject? mFader;

    private bool mSkipUsed;
    private readonly GameEventHandler mHandler;
    private static readonly string[] sEvents = [HOGListHandler.AllFoundEvent, "HOGShowWinDialog", "HOGBeginPlay", "WinDialogExitGame"];

    public UIHandler() => mHandler = OnEvent;

    protected override void OnStarted()
    {
        foreach (var aName in sEvents) GameEventManagerNx.AddHandler(aName, mHandler);
    }

    protected override void OnDestroyed()
    {
        foreach (var aName in sEvents) GameEventManagerNx.RemoveHandler(aName, mHandler);
    }

    /// <summary>The skip button's click: the level ends as won (once).</summary>
    public void OnButtonClicked()
    {
        if (mSkipUsed) return;
        mSkipUsed = true;
        if (mButtonSkip?.GetComponent<Button>() is { } aButton) aButton.Interactable = false;
        AudioManager.PlaySfx("ui_button_click_big");
        GameEventManagerNx.EnqueueEvent(HOGListHandler.AllFoundEvent, HOGListHandler.AllFoundPayload);
    }

    private void OnEvent(GameEventNx pEvent)
    {
        switch (pEvent.mEventType)
        {
            case "HOGBeginPlay":
                mFader?.GetComponent<PanelFadeToBlack>()?.Fade(false, 0.3f, 0f);
                Slide(mHOGListPanel, ListOutY, ListInY, 0.5f, 0.4f, Ease.OutCubic, null);
                Slide(mButtonSkip, ButtonOutY, ButtonInY, 0.5f, 0.4f, Ease.OutCubic, null);
                Slide(mButtonHint, ButtonOutY, ButtonInY, 0.5f, 0.4f, Ease.OutCubic, RaiseTutorials);
                break;
            case HOGListHandler.AllFoundEvent:
                Slide(mHOGListPanel, ListInY, ListOutY, 1.6f, 0.5f, Ease.OutQuad, null);
                Slide(mButtonSkip, ButtonInY, ButtonOutY, 1.6f, 0.5f, Ease.OutQuad, null);
                Slide(mButtonHint, ButtonInY, ButtonOutY, 1.6f, 0.5f, Ease.OutQuad, null);
                break;
            case "HOGShowWinDialog":
                if (mWinDialog is null) break;
                mWinDialog.SetActive(true);
                var aStats = GameManagerNx.GetPlayStats();
                mWinDialog.GetComponent<UIWinDialog>()?.Show((int)(aStats?.mStars ?? 0f), aStats?.mScore ?? 0, 0.5f);
                break;
            case "WinDialogExitGame":
                mFader?.GetComponent<PanelFadeToBlack>()?.Fade(true, 0.3f, 0.3f);
                Runtime.Preferences.SetInt(PanelFadeToBlack.FadeInFromBlackPref, 1);
                GameEventManagerNx.EnqueueEvent("StartFadeOutMiniGame", 0.6f);
                break;
        }
    }

    private void RaiseTutorials() =>
        GameEventManagerNx.EnqueueEvent("ShowHOGTutorials", new object?[] { mHOGListPanel, mButtonHint });

    /// <summary>Moves the object's anchored y from <paramref name="pFrom"/> to <paramref name="pTo"/>; x stays.</summary>
    private static void Slide(SceneObject? pObject, float pFrom, float pTo, float pDelay, float pTime, Ease pEase, Action? pDone)
    {
        if (pObject is null) return;
        var aRect = RectTransform.Of(pObject);
        pObject.TweenValue(pFrom, pTo, pTime, y => aRect.AnchoredPosition = aRect.AnchoredPosition with { Y = y })
            .SetDelay(pDelay).SetEase(pEase).OnComplete(pDone);
    }
}
