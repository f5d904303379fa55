using System.Collections;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;

namespace Game.Minigames.Jigsaw;

/// <summary>
/// The decoration of one jigsaw piece: a shadow under it (a darkened copy of its sprite), a glow copy over it with a
/// sparkle effect, the lift while it is held and the flash when it lands on its place.
/// </summary>
public sealed class JigsawPiece : Component
{
    public static readonly Vector3 ShadowOffsetLowered = new(4f, -4f, 0f);
    public static readonly Vector3 ShadowOffsetLifted = new(6f, -6f, 0f);
    public const float ShadowOnTime = 0.3f;
    public const float ShadowOffTime = 0.1f;
    public const float GlowAlpha = 0.7f;

    public Prefab? ObjShadowTemplate;
    public Prefab? ObjGlowTemplate;

    public SpriteRenderer? mSpriteRenderer;

    /// <summary>The piece's sorting order at start.</summary>
    public int mLayerPosOld;

    public SceneObject? mObjShadow;
    public SpriteRenderer? mShadowSpriteRenderer;
    public Color mShadowColor;
    public SceneObject? mObjGlow;
    public ParticleSystem? mPsys;

    private SpriteRenderer? mGlowRenderer;
    private Routine? mFlash;

    /// <summary>The shadow and glow have been made.</summary>
    public bool IsSetUp { get; private set; }

    protected override void OnStarted()
    {
        mSpriteRenderer = GetComponent<SpriteRenderer>();
        var aSprite = mSpriteRenderer?.Sprite;
        mLayerPosOld = mSpriteRenderer?.SortingOrder ?? 0;
        if (ObjShadowTemplate is not null)
        {
            mObjShadow = ObjShadowTemplate.Instantiate(Object);
            mObjShadow.LocalPosition = ShadowOffsetLowered;
            mObjShadow.SetActive(true);
            mShadowSpriteRenderer = mObjShadow.GetComponent<SpriteRenderer>();
            if (mShadowSpriteRenderer is not null)
            {
                mShadowColor = mShadowSpriteRenderer.Color;
                mShadowSpriteRenderer.Sprite = aSprite;
                mShadowSpriteRenderer.SortingOrder = mLayerPosOld - 1;
            }
        }
        if (ObjGlowTemplate is not null)
        {
            mObjGlow = ObjGlowTemplate.Instantiate(Object);
            mObjGlow.SetActive(true);
            mGlowRenderer = mObjGlow.GetComponent<SpriteRenderer>();
            if (mGlowRenderer is not null)
            {
                mGlowRenderer.Sprite = aSprite;
                mGlowRenderer.SortingOrder = mLayerPosOld + 1;
            }
            mPsys = mObjGlow.GetComponentInChildren<ParticleSystem>(true);
        }
        IsSetUp = true;
    }

    /// <summary>Lifted: the piece two orders above its own, its shadow one above and further out; lowered: back, the shadow under it.</summary>
    public void ToggleElevate(bool pElevate)
    {
        if (mSpriteRenderer is not null) mSpriteRenderer.SortingOrder = pElevate ? mLayerPosOld + 2 : mLayerPosOld;
        if (mShadowSpriteRenderer is not null) mShadowSpriteRenderer.SortingOrder = pElevate ? mLayerPosOld + 1 : mLayerPosOld - 1;
        if (mObjShadow.IsAlive()) mObjShadow!.LocalPosition = pElevate ? ShadowOffsetLifted : ShadowOffsetLowered;
    }

    /// <summary>Fades the shadow in over 0.3 s (on) or out over 0.1 s (off), cancelling its running fades.</summary>
    public void ToggleShadow(bool pOn)
    {
        if (mShadowSpriteRenderer is null || !mObjShadow.IsAlive()) return;
        Runtime.Tweens.CancelAll(mObjShadow);
        mShadowSpriteRenderer.TweenAlphaTo(pOn ? 1f : 0f, pOn ? ShadowOnTime : ShadowOffTime);
    }

    /// <summary>Plays the sparkles and pulses the glow: up to 0.7 and back, one pair per two half cycles.</summary>
    public void Flash(int pHalfCycles, float pHalfCycleTime)
    {
        mPsys?.Play();
        StopRoutine(mFlash);
        mFlash = StartRoutine(GlowRoutine(pHalfCycles, pHalfCycleTime));
    }

    private IEnumerator GlowRoutine(int pHalfCycles, float pHalfCycleTime)
    {
        var aDone = 0;
        while (aDone < pHalfCycles)
        {
            mGlowRenderer?.TweenAlphaTo(GlowAlpha, pHalfCycleTime);
            yield return Wait.Seconds(pHalfCycleTime);
            mGlowRenderer?.TweenAlphaTo(0f, pHalfCycleTime);
            yield return Wait.Seconds(pHalfCycleTime);
            aDone += 2;
        }
    }
}
