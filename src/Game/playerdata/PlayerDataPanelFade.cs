using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.PlayerData;

/// <summary>
/// The open and close animation the profiles, achievements and achievement-detail panels share: fading in plays the
/// opening whoosh, switches the panel on, tweens its canvas group's alpha to 1 and pops its main dialog from (0.5, 0.5, 1)
/// to full size; fading out plays the closing whoosh, tweens the alpha to 0 and the main dialog back to half size and
/// starts the countdown after which the panel switches itself off (<see cref="StepFadeOut"/>). Each fade replaces the
/// panel's own running one, so a fade-in during a fade-out ends with the panel shown.
/// </summary>
internal sealed class PlayerDataPanelFade
{
    private static readonly Vector3 sHalfSize = new(0.5f, 0.5f, 1f);

    private readonly Ease mOpenEase;
    private readonly Ease mCloseEase;
    private TweenHandle mAlphaTween;
    private TweenHandle mScaleTween;

    public PlayerDataPanelFade(Ease pOpenEase, Ease pCloseEase)
    {
        mOpenEase = pOpenEase;
        mCloseEase = pCloseEase;
    }

    /// <summary>A fade-out is counting down to the switch-off.</summary>
    public bool IsFadingOut { get; private set; }

    /// <summary>Seconds left of the running fade (pTimer + pDelay at its start); the detail panel counts its fade-in down itself.</summary>
    public float Timer { get; set; }

    /// <summary>Starts the fade; the panel object is <paramref name="pPanel"/>'s, the scaled dialog <paramref name="pMain"/>.</summary>
    public void Fade(Component pPanel, SceneObject? pMain, bool pFadeIn, float pTimer, float pDelay)
    {
        pTimer = FrameTimers.Seconds(pTimer);
        pDelay = FrameTimers.Seconds(pDelay);
        mAlphaTween.Cancel();
        mScaleTween.Cancel();
        var aGroup = pPanel.GetComponent<CanvasGroup>() ?? pPanel.Object.AddComponent<CanvasGroup>();
        if (pFadeIn)
        {
            AudioManager.PlaySfx(SoundIds.DialogAppearsWhoosh);
            IsFadingOut = false;
            Timer = pTimer + pDelay;
            pPanel.Object.SetActive(true);
            mAlphaTween = aGroup.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
            if (pMain is not null)
            {
                pMain.LocalScale = sHalfSize;
                mScaleTween = pMain.TweenScale(Vector3.One, pTimer).SetDelay(pDelay).SetEase(mOpenEase);
            }
            return;
        }
        AudioManager.PlaySfx(SoundIds.DialogDisappearsWhoosh);
        mAlphaTween = aGroup.TweenAlphaTo(0f, pTimer).SetDelay(pDelay);
        if (pMain is not null) mScaleTween = pMain.TweenScale(sHalfSize, pTimer).SetDelay(pDelay).SetEase(mCloseEase);
        IsFadingOut = true;
        Timer = pTimer + pDelay;
    }

    /// <summary>Counts a running fade-out down by the frame time and switches the panel off when it has run out.</summary>
    public void StepFadeOut(Component pPanel)
    {
        if (!IsFadingOut) return;
        Timer -= pPanel.Time.DeltaTime;
        if (!FrameTimers.RunOut(Timer)) return;
        Timer = 0f;
        IsFadingOut = false;
        pPanel.Object.SetActive(false);
    }
}
