using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Norvex;

namespace Game.Presentation;

/// <summary>
/// One tutorial balloon: its title and description, its close button and skip-all toggle, and its fades. The balloon
/// object carries a canvas group (its alpha) and a rectangle (its scale and place). It is inactive until its first
/// fade-in, pops in, stays, and switches itself off when a fade-out has run its time. Its buttons catch the pointer
/// only while it is shown, so a clear balloon left active never takes a click meant for the board.
/// </summary>
public sealed class TutorialInGamePanel : Component
{
    /// <summary>The scale a balloon pops in from and shrinks to.</summary>
    public static readonly Vector3 SmallScale = new(0.5f, 0.5f, 1f);

    /// <summary>Seconds from turning the skip-all toggle on to the balloon's closing.</summary>
    public const float SkipCloseDelay = 1.2f;

    public Label? TextTitle;
    public Label? TextDescription;
    public Toggle? SkipHelpToggle;

    /// <summary>The balloon is shown or showing.</summary>
    public bool mIsFadingIn;

    /// <summary>A fade-out is running.</summary>
    public bool mIsFadingOut;

    /// <summary>The fade-out's countdown.</summary>
    public float mFadeTimer;

    /// <summary>How the balloon asks the tutorial service to close it (replaced by tests that watch the request).</summary>
    internal Action mRemoveHelp = TutorialScript.RemoveHelp;

    /// <summary>Shows the translations of the two terms (a term without translation shows itself).</summary>
    public void Setup(string pTitle, string pDescription)
    {
        if (TextTitle.IsAlive()) TextTitle!.Text = GenMiscHelpers.GetTranslatedText(pTitle);
        if (TextDescription.IsAlive()) TextDescription!.Text = GenMiscHelpers.GetTranslatedText(pDescription);
    }

    /// <summary>
    /// In: the pop-up sound, the balloon switched on, its alpha to 1 over <paramref name="pTimer"/> and its scale from
    /// half to whole over 0.95 of it (ease in-back), both after <paramref name="pDelay"/>. Out, only while shown: the
    /// whoosh, alpha to 0 and scale to half over <paramref name="pTimer"/> after <paramref name="pDelay"/> (ease
    /// out-quad); the balloon switches itself off when that time has passed.
    /// </summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        var aGroup = Group;
        if (pFadeIn)
        {
            AudioManager.PlaySfx(SoundIds.HelpBalloonPopup);
            Runtime.Tweens.CancelAll(Object); // the group's alpha tween counts on the balloon's object too
            Object.SetActive(true);
            if (aGroup is not null)
            {
                aGroup.BlocksRaycasts = true;
                aGroup.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
            }
            Object.LocalScale = SmallScale;
            Object.TweenScale(Vector3.One, 0.95f * pTimer).SetDelay(pDelay).SetEase(Ease.InBack);
            mIsFadingIn = true;
            mIsFadingOut = false;
            return;
        }
        if (!mIsFadingIn) return;
        AudioManager.PlaySfx(SoundIds.DialogDisappearsWhoosh);
        Runtime.Tweens.CancelAll(Object);
        if (aGroup is not null)
        {
            aGroup.BlocksRaycasts = false;
            aGroup.TweenAlphaTo(0f, pTimer).SetDelay(pDelay);
        }
        Object.TweenScale(SmallScale, pTimer).SetDelay(pDelay).SetEase(Ease.OutQuad);
        mIsFadingIn = false;
        mIsFadingOut = true;
        mFadeTimer = pTimer + pDelay;
    }

    /// <summary>The close button: the click, then the showing balloon closes on the next frame.</summary>
    public void Close()
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickSmall);
        mRemoveHelp();
    }

    /// <summary>
    /// The skip-all toggle: the click; the profile's skip-all flag takes the toggle's state. Turned on, the toggle
    /// locks and the balloon closes <see cref="SkipCloseDelay"/> seconds later (its closing saves the flag).
    /// </summary>
    public void SkipAllHelpToggle()
    {
        AudioManager.PlaySfx(SoundIds.UiButtonClickSmall);
        var aOn = SkipHelpToggle.IsAlive() && SkipHelpToggle!.IsOn;
        var aSave = GameManagerNx.GetPlayStats()?.mPlrSaveData;
        if (aSave is null) GenLog.LogError($"TutorialInGamePanel.SkipAllHelpToggle(): no live statistics; the choice to skip all help on {Name} is not kept.");
        else aSave.mHelpIsSkipped = aOn;
        if (!aOn) return;
        SkipHelpToggle!.Interactable = false;
        Invoke(SkipCloseDelay, () => mRemoveHelp());
    }

    protected override void Step()
    {
        if (!mIsFadingOut) return;
        mFadeTimer -= Time.DeltaTime;
        if (mFadeTimer > 0f) return;
        mIsFadingOut = false;
        Object.SetActive(false);
    }

    /// <summary>The canvas group that carries the balloon's alpha.</summary>
    private CanvasGroup? Group => GetComponent<CanvasGroup>();
}
