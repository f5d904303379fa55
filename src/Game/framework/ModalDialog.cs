using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game.Framework;

/// <summary>
/// What the three modal dialogs (<see cref="DialogInfo"/>, <see cref="DialogYesNo"/>, <see cref="DialogTextEntry"/>)
/// share: the fade of the dialog's canvas group and of its main dialog's scale, the countdown that switches the dialog
/// off (or destroys it) after a fade-out, the click sound of its buttons and the lookup of its parts in
/// <see cref="mUIObjects"/>.
/// <para>
/// A fade replaces the dialog's own running fade: a fade-in during a fade-out stops the fade-out's tweens and its
/// pending switch-off and gives the pressed button back, so a dialog reopened at once ends shown and usable. While a
/// fade-out runs the dialog takes no further answer: one opening gives one answer.
/// </para>
/// </summary>
public abstract class ModalDialog : Component, Fadeable
{
    private static readonly Vector3 sHalfSize = new(0.5f, 0.5f, 1f);

    /// <summary>The dialog's parts, indexed by the dialog's own <c>UIIDs</c> (set in the template).</summary>
    public SceneObject?[] mUIObjects = Array.Empty<SceneObject?>();

    /// <summary>A fade-out is counting down to the switch-off.</summary>
    public bool mIsFadingOut;

    /// <summary>Destroy the dialog's object after a fade-out instead of only switching it off.</summary>
    public bool mDieOnFadeout;

    /// <summary>Seconds left until the fade-out switches the dialog off.</summary>
    public float mFadeTimer;

    private TweenHandle mAlphaTween;
    private TweenHandle mScaleTween;

    /// <summary>The index of the main dialog (the box that pops) in <see cref="mUIObjects"/>.</summary>
    protected abstract int MainDialogIndex { get; }

    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        pTimer = FrameTimers.Seconds(pTimer);
        pDelay = FrameTimers.Seconds(pDelay);
        if (pFadeIn) FadeIn(pTimer, pDelay);
        else FadeOut(pTimer, pDelay);
    }

    public void ToogleDieOnFadeout(bool pDieOnFadeout) => mDieOnFadeout = pDieOnFadeout;

    /// <summary>The dialog's reaction to a button; each dialog answers in its own way.</summary>
    public abstract void OnButtonPressed(int pButtonID);

    protected override void Step()
    {
        if (!mIsFadingOut) return;
        mFadeTimer -= Time.DeltaTime;
        if (!FrameTimers.RunOut(mFadeTimer)) return;
        mFadeTimer = 0f;
        ReleasePressedButton();
        mIsFadingOut = false;
        Object.SetActive(false);
        if (mDieOnFadeout) SceneObject.Destroy(Object, 0.001f);
    }

    /// <summary>Fade-in sound (only the text-entry dialog has one).</summary>
    protected virtual string? FadeInSound => null;

    /// <summary>Fade-out sound (only the text-entry dialog has one).</summary>
    protected virtual string? FadeOutSound => null;

    /// <summary>Called at the start of every fade-in, after the dialog is switched on.</summary>
    protected virtual void OnFadingIn() { }

    /// <summary>Makes the held-down button usable again (the dialogs that hold one override this).</summary>
    protected virtual void ReleasePressedButton() { }

    /// <summary>
    /// The common start of every button press: the click sound (a failure is logged and the press goes on). Returns
    /// false while a fade-out runs: the dialog has answered already and takes no second answer.
    /// </summary>
    protected bool BeginPress()
    {
        try
        {
            AudioManager.PlaySfx(SoundIds.UiButtonClickSmall);
        }
        catch (Exception aEx)
        {
            GenLog.LogError("{0}.OnButtonPressed(): {1}", GetType().FullName, aEx.Message);
        }
        return !mIsFadingOut;
    }

    /// <summary>Hides the dialog as every answer does: 0.2 s after a 0.1 s delay.</summary>
    protected void FadeOutAfterAnswer() => Fade(false, 0.2f, 0.1f);

    /// <summary>The part at <paramref name="pIndex"/>, or null when the template has none there.</summary>
    protected SceneObject? Part(int pIndex)
    {
        var aObjects = mUIObjects;
        return aObjects is not null && pIndex >= 0 && pIndex < aObjects.Length && aObjects[pIndex].IsAlive() ? aObjects[pIndex] : null;
    }

    /// <summary>Sets the label of the part at <paramref name="pIndex"/>; an empty text keeps the template's label.</summary>
    protected void SetLabel(int pIndex, string? pText)
    {
        if (string.IsNullOrEmpty(pText)) return;
        var aLabel = Part(pIndex)?.GetComponent<Label>();
        if (aLabel is null)
        {
            GenLog.LogError("{0}: the dialog has no label at {1}; \"{2}\" is not shown.", GetType().Name, pIndex, pText);
            return;
        }
        aLabel.Text = pText;
    }

    /// <summary>The button of the part at <paramref name="pIndex"/>, or null.</summary>
    protected Button? ButtonAt(int pIndex) => Part(pIndex)?.GetComponent<Button>();

    /// <summary>Remembers the pressed button in <paramref name="pPressed"/> and makes it non-interactable.</summary>
    protected void HoldButton(ref int pPressed, int pButtonID)
    {
        pPressed = pButtonID;
        var aButton = ButtonAt(pButtonID);
        if (aButton is not null) aButton.Interactable = false;
    }

    /// <summary>Makes the button remembered in <paramref name="pPressed"/> interactable again and forgets it (-1).</summary>
    protected void ReleaseButton(ref int pPressed)
    {
        if (pPressed < 0) return;
        var aButton = ButtonAt(pPressed);
        if (aButton is not null) aButton.Interactable = true;
        pPressed = -1;
    }

    private void FadeIn(float pTimer, float pDelay)
    {
        PlaySound(FadeInSound);
        StopOwnTweens();
        if (mIsFadingOut)
        {
            mIsFadingOut = false;
            mFadeTimer = 0f;
            ReleasePressedButton();
        }
        Object.SetActive(true);
        mAlphaTween = Group.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
        var aMain = Part(MainDialogIndex);
        if (aMain is not null)
        {
            aMain.LocalScale = sHalfSize;
            mScaleTween = aMain.TweenScale(Vector3.One, pTimer).SetDelay(pDelay).SetEase(Ease.OutBack);
        }
        OnFadingIn();
    }

    private void FadeOut(float pTimer, float pDelay)
    {
        PlaySound(FadeOutSound);
        StopOwnTweens();
        mAlphaTween = Group.TweenAlphaTo(0f, pTimer).SetDelay(pDelay);
        var aMain = Part(MainDialogIndex);
        if (aMain is not null) mScaleTween = aMain.TweenScale(sHalfSize, pTimer).SetDelay(pDelay);
        mIsFadingOut = true;
        mFadeTimer = pTimer + pDelay;
    }

    private static void PlaySound(string? pSound)
    {
        if (pSound is not null) AudioManager.PlaySfx(pSound);
    }

    private void StopOwnTweens()
    {
        mAlphaTween.Cancel();
        mScaleTween.Cancel();
    }

    private CanvasGroup Group => GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
}
