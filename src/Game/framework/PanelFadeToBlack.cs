using Engine;
using Engine.Storage;
using Engine.Tweening;
using Engine.UI;

namespace Game.Framework;

/// <summary>
/// The full-screen black panel of scene transitions, on a black image with a canvas group. Fading in covers the
/// screen and blocks input; fading out gives input back at once, reveals the scene and then switches the panel off.
/// <para>
/// A scene that leaves through black sets the preference <see cref="FadeInFromBlackPref"/> to 1
/// (<see cref="FadeToBlackForNextScene"/>); the next scene starts black, fades in and sets it back to 0
/// (<see cref="RevealIfHandedOff"/>), or sets <see cref="StartWithBlack"/> in its builder.
/// </para>
/// <para>
/// Each fade replaces the panel's own running fade: a fade to black during a fade-out stops the fade-out's tween and
/// its pending switch-off, so the screen ends black; a fade-out stops a running fade to black.
/// </para>
/// </summary>
public sealed class PanelFadeToBlack : Component
{
    /// <summary>The preference (0 or 1) that tells the next scene to start black and fade in.</summary>
    public const string FadeInFromBlackPref = "FadeInFromBlack";

    /// <summary>Set in the scene: opaque and blocking input from the moment the component is created.</summary>
    public bool StartWithBlack;

    /// <summary>A fade-out is counting down to the switch-off.</summary>
    internal bool mIsFadingOut;

    /// <summary>Seconds left until the switch-off.</summary>
    internal float mFadeTimer;

    private CanvasGroup? mGroup;
    private TweenHandle mAlphaTween;

    protected override void OnCreated()
    {
        if (!StartWithBlack) return;
        var aGroup = Group;
        aGroup.Interactable = true;
        aGroup.BlocksRaycasts = true;
        aGroup.Alpha = 1f;
    }

    /// <summary>Fade-in covers the screen, fade-out reveals it.</summary>
    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        pTimer = FrameTimers.Seconds(pTimer);
        pDelay = FrameTimers.Seconds(pDelay);
        var aGroup = Group;
        mAlphaTween.Cancel();
        if (pFadeIn)
        {
            mIsFadingOut = false;
            Object.SetActive(true);
            aGroup.Interactable = true;
            aGroup.BlocksRaycasts = true;
            mAlphaTween = aGroup.TweenAlphaTo(1f, pTimer).SetDelay(pDelay);
            return;
        }
        aGroup.Interactable = false;
        aGroup.BlocksRaycasts = false;
        if (pTimer > float.Epsilon) mAlphaTween = aGroup.TweenAlphaTo(0f, pTimer).SetDelay(pDelay);
        else aGroup.Alpha = 0f;
        mIsFadingOut = true;
        mFadeTimer = pTimer + pDelay;
    }

    /// <summary>Sets the alpha at once; the panel takes and blocks input exactly when the alpha is above 0.1.</summary>
    public void SetAlpha(float aAlpha)
    {
        var aGroup = Group;
        aGroup.Alpha = aAlpha;
        var aCovers = aAlpha > 0.1f;
        aGroup.Interactable = aCovers;
        aGroup.BlocksRaycasts = aCovers;
    }

    /// <summary>Fades to black and tells the next scene to start black (<see cref="FadeInFromBlackPref"/> = 1).</summary>
    public void FadeToBlackForNextScene(float pTimer, float pDelay)
    {
        Fade(true, pTimer, pDelay);
        Prefs.SetInt(FadeInFromBlackPref, 1);
    }

    /// <summary>
    /// At a scene's start: when the scene before left through black (<see cref="FadeInFromBlackPref"/> is 1), shows
    /// the panel opaque, fades it out over <paramref name="pTimer"/> after <paramref name="pDelay"/> and sets the
    /// preference back to 0. Returns whether it did; otherwise nothing changes.
    /// </summary>
    public bool RevealIfHandedOff(float pTimer, float pDelay)
    {
        var aPrefs = Prefs;
        if (aPrefs.GetInt(FadeInFromBlackPref) != 1) return false;
        Object.SetActive(true);
        SetAlpha(1f);
        Fade(false, pTimer, pDelay);
        aPrefs.SetInt(FadeInFromBlackPref, 0);
        return true;
    }

    protected override void Step()
    {
        if (!mIsFadingOut) return;
        mFadeTimer -= Time.DeltaTime;
        if (!FrameTimers.RunOut(mFadeTimer)) return;
        mFadeTimer = 0f;
        mIsFadingOut = false;
        Object.SetActive(false);
    }

    private IPreferenceStore Prefs => Runtime.Preferences;

    private CanvasGroup Group
    {
        get
        {
            if (mGroup is not null && mGroup.Alive) return mGroup;
            mGroup = GetComponent<CanvasGroup>();
            if (mGroup is not null) return mGroup;
            GenLog.LogError($"PanelFadeToBlack on {Name}: the panel has no canvas group; one is added.");
            return mGroup = Object.AddComponent<CanvasGroup>();
        }
    }
}
