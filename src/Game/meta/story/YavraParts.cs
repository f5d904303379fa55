using System.Collections;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;

namespace Game.Meta.Story;

/// <summary>
/// One piece of the statue figure: its picture (<see cref="Base"/>, white, only its alpha changes), its glow
/// (<see cref="Glow"/>, flashed by alpha) and its sparkle (<see cref="mPsys"/>). The fade and the flash are routines
/// of the piece, so each piece runs its own.
/// </summary>
public sealed class YavraParts : Component
{
    /// <summary>Seconds between two alpha steps of a fade.</summary>
    public const float FadeStep = 0.05f;

    private static readonly WaitSeconds sFadeStep = new(FadeStep);

    /// <summary>Set in the scene: the piece's picture.</summary>
    public Image? Base;

    /// <summary>Set in the scene: the piece's glow.</summary>
    public Image? Glow;

    /// <summary>Set in the scene: the piece's sparkle.</summary>
    public ParticleSystem? mPsys;

    private Routine? mFadeRoutine;
    private Routine? mFlashRoutine;
    private TweenHandle mGlowTween;

    /// <summary>Shown: picture and glow opaque white. Hidden: both white with alpha 0, and the sparkle (with its children) stopped.</summary>
    public void ToggleDisplay(bool pShow)
    {
        var aColour = pShow ? Color.White : Color.White with { A = 0f };
        if (Base is not null) Base.Color = aColour;
        if (Glow is not null) Glow.Color = aColour;
        if (!pShow && mPsys is not null && mPsys.Alive) mPsys.Stop(pWithChildren: true);
    }

    /// <summary>Starts the fade of the picture in or out over <paramref name="pTime"/> seconds (see <see cref="FadeRoutine"/>).</summary>
    public void Fade(bool pFadeIn, float pTime) => mFadeRoutine = StartRoutine(FadeRoutine(pFadeIn, pTime));

    /// <summary>Starts the glow's flash: <paramref name="pNum"/> rises and falls in <paramref name="pTotalTime"/> seconds.</summary>
    public void FlashYavra(int pNum, float pTotalTime) => mFlashRoutine = StartRoutine(FlashRoutine(pNum, pTotalTime));

    /// <summary>Plays the sparkle.</summary>
    public void FireParticles()
    {
        if (mPsys is not null && mPsys.Alive) mPsys.Play();
    }

    /// <summary>Stops the fades and flashes this piece started last (a new statue animation replaces an old one).</summary>
    internal void StopAnimations()
    {
        StopRoutine(mFadeRoutine);
        StopRoutine(mFlashRoutine);
        mFadeRoutine = null;
        mFlashRoutine = null;
        mGlowTween.Cancel();
    }

    /// <summary>
    /// The fade: one frame later, a time below the float epsilon sets the picture at once; otherwise the alpha moves
    /// every 0.05 s by 0.05 times the rate that takes it from its start value to 1 (in) or 0 (out) in
    /// <paramref name="pTime"/>, until the remaining time, counted down by 0.05, is no longer above 0. The alpha is not
    /// clamped: the last step may take it up to one step past 1 or 0.
    /// </summary>
    private IEnumerator FadeRoutine(bool pFadeIn, float pTime)
    {
        yield return null;
        if (Base is null) yield break;
        if (pTime < float.Epsilon)
        {
            Base.Color = pFadeIn ? Color.White : Color.White with { A = 0f };
            yield break;
        }
        var aRemaining = pTime;
        var aColour = Base.Color;
        var aAlpha = aColour.A;
        var aRate = pFadeIn ? Math.Max((1f - aAlpha) / pTime, 0f) : Math.Max(aAlpha / pTime, 0f);
        while (aRemaining > 0f)
        {
            aAlpha += pFadeIn ? FadeStep * aRate : -FadeStep * aRate;
            if (Base is not null) Base.Color = aColour with { A = aAlpha };
            yield return sFadeStep;
            aRemaining -= FadeStep;
        }
    }

    /// <summary>The flash: one frame later, <paramref name="pNum"/> times the glow's alpha up to 1 and back to 0, each in 0.95 of a half period.</summary>
    private IEnumerator FlashRoutine(int pNum, float pTotalTime)
    {
        yield return null;
        var aHalf = pTotalTime / (2f * pNum);
        if (pNum <= 0) yield break;
        var aWait = new WaitSeconds(aHalf);
        for (var i = 0; i < pNum; i++)
        {
            if (Glow is not null) mGlowTween = Glow.TweenAlphaTo(1f, 0.95f * aHalf);
            yield return aWait;
            if (Glow is not null) mGlowTween = Glow.TweenAlphaTo(0f, 0.95f * aHalf);
            yield return aWait;
        }
    }
}
