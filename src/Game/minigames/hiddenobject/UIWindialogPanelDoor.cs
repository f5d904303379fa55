using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// The win dialog's door panel: the tower section's fill bar with its highlight and flash, the star essences flying
/// into it, the lock that shakes while the section is not full and the glow that opens it.
/// </summary>
public sealed class UIWindialogPanelDoor : Component
{
    public SceneObject? ObjPanelBase;
    public SceneObject? ObjLock;
    public SceneObject? ObjLockUnlocked;
    public SceneObject? ObjLockGlow;
    public SceneObject? ObjFiller;
    public SceneObject? ObjFillerHiLight;
    public SceneObject? ObjFillerCollide;

    /// <summary>The start point of the star essences; each essence is made from <see cref="StarEssenceTemplate"/> there.</summary>
    public SceneObject? ObjAnimStart;

    /// <summary>One star essence, copied at <see cref="ObjAnimStart"/>.</summary>
    public Prefab? StarEssenceTemplate;

    /// <summary>The hit sparkle.</summary>
    public Prefab? StarEssenceCollisionTemplate;

    public Image? mFill, mFillHighlight, mLock, mLockGlow, mFillCollide;

    /// <summary>Seconds a hit sparkle lives.</summary>
    public const float SparkleLife = 0.7f;

    /// <summary>Fetches the images from the panel's objects (the scene sets the objects after creation, so on first need too).</summary>
    private void Fetch()
    {
        mFill ??= ObjFiller?.GetComponent<Image>();
        mFillHighlight ??= ObjFillerHiLight?.GetComponent<Image>();
        mLock ??= ObjLock?.GetComponent<Image>();
        mLockGlow ??= ObjLockGlow?.GetComponent<Image>();
        mFillCollide ??= ObjFillerCollide?.GetComponent<Image>();
    }

    protected override void OnStarted() => Fetch();

    /// <summary>Both fill images show <paramref name="pFillValue"/>.</summary>
    public void SetFill(float pFillValue)
    {
        Fetch();
        if (mFill is not null) mFill.FillAmount = pFillValue;
        if (mFillHighlight is not null) mFillHighlight.FillAmount = pFillValue;
    }

    /// <summary>Tweens the fill from its current amount to <paramref name="pNewFillValue"/>.</summary>
    public void SetFillAnimate(float pNewFillValue, float pTimer, float pDelay)
    {
        Fetch();
        var aFrom = mFill?.FillAmount ?? 0f;
        Object.TweenValue(aFrom, pNewFillValue, pTimer, SetFill).SetDelay(pDelay);
    }

    /// <summary>A flash of the bar's highlight and flash image (skipped while the highlight is being tweened).</summary>
    public void FlashFillBar(float pTimer)
    {
        Fetch();
        if (ObjFillerHiLight is null || ObjFillerHiLight.IsTweening) return;
        var aHighlight = mFillHighlight;
        aHighlight?.TweenAlphaTo(0.5f, 0.9f * pTimer).OnComplete(() => aHighlight.TweenAlphaTo(0f, 0.9f * pTimer));
        var aFlash = mFillCollide;
        aFlash?.TweenAlphaTo(1f, 0.9f * pTimer).OnComplete(() => aFlash.TweenAlphaTo(0f, 0.9f * pTimer));
    }

    /// <summary>
    /// Sends <paramref name="pNum"/> star essences into the bar, 0.1 s apart after <paramref name="pDelay"/>, each with
    /// a sparkle where it hits; the seconds until the last has landed and flashed (0 for none).
    /// </summary>
    public float SpawnStarEssence(int pNum, float pDelay)
    {
        if (pNum <= 0) return 0f;
        var aLast = 0f;
        for (var i = 0; i < pNum; i++)
        {
            var aDelay = i * 0.1f + pDelay;
            aLast = aDelay;
            if (ObjAnimStart is null || StarEssenceTemplate is null || ObjFiller is null) continue;
            var aEssence = TakeStarEssence(ObjAnimStart, StarEssenceTemplate);
            RectTransform.Of(aEssence).AnchoredPosition = Vector2.Zero;
            aEssence.SetParent(ObjFiller, pWorldPositionStays: true);
            var aRect = RectTransform.Of(aEssence);
            var aStarted = false;
            aRect.TweenAnchoredPositionTo(new Vector2(0f, -10f), 0.7f).SetDelay(aDelay).SetEase(Ease.OutQuad)
                .OnUpdate(_ =>
                {
                    if (aStarted) return;
                    aStarted = true;
                    AudioManager.PlaySfx("sfx_whoosh_small");
                })
                .OnComplete(() =>
                {
                    SceneObject.Destroy(aEssence, 0.1f);
                    FlashFillBar(0.1f);
                });
            var aSparkled = false;
            aEssence.TweenAlphaTo(0f, 0.1f).SetDelay(aDelay + 0.53f).OnUpdate(_ =>
            {
                if (aSparkled) return;
                aSparkled = true;
                Sparkle(ObjFillerCollide);
            });
        }
        return aLast + 0.7f + 0.2f;
    }

    /// <summary>Star essences made ahead, waiting switched off at <see cref="ObjAnimStart"/>; the oldest is used first.</summary>
    private readonly Queue<SceneObject> mEssencesAhead = new();

    /// <summary>
    /// Makes <paramref name="pCount"/> star essences ahead, <paramref name="pPerFrame"/> a frame, so that the frame that
    /// sends them off only switches them on instead of building them all at once.
    /// </summary>
    public IEnumerator MakeStarEssencesAhead(int pCount, int pPerFrame)
    {
        var aPerFrame = Math.Max(1, pPerFrame);
        for (var aMade = 0; aMade < pCount;)
        {
            for (var i = 0; i < aPerFrame && aMade < pCount; i++, aMade++)
            {
                if (ObjAnimStart is null || StarEssenceTemplate is null) yield break;
                var aEssence = StarEssenceTemplate.Instantiate(ObjAnimStart);
                aEssence.SetActive(false);
                mEssencesAhead.Enqueue(aEssence);
            }
            yield return null;
        }
    }

    /// <summary>An essence made ahead (switched on again), or a new one when none is left.</summary>
    private SceneObject TakeStarEssence(SceneObject pAt, Prefab pTemplate)
    {
        while (mEssencesAhead.TryDequeue(out var aAhead))
        {
            if (!aAhead.Alive) continue;
            if (!ReferenceEquals(aAhead.Parent, pAt)) aAhead.SetParent(pAt, pWorldPositionStays: false);
            aAhead.SetActive(true);
            return aAhead;
        }
        return pTemplate.Instantiate(pAt);
    }

    /// <summary>A hit sparkle at <paramref name="pAt"/>, gone after 0.7 s.</summary>
    private void Sparkle(SceneObject? pAt)
    {
        if (pAt is null || StarEssenceCollisionTemplate is null) return;
        var aSparkle = StarEssenceCollisionTemplate.Instantiate(pAt);
        RectTransform.Of(aSparkle).AnchoredPosition = Vector2.Zero;
        SceneObject.Destroy(aSparkle, SparkleLife);
    }

    public void ShakeLock(int pFullShakes, float aMagnitude, int pNumShakes, float pTime, float aBigPause) =>
        StartRoutine(LockShaker(pFullShakes, aMagnitude, pNumShakes, pTime, aBigPause));

    /// <summary>
    /// Bouts of jitter of the closed lock (offsets from the cosmetic random stream), each with its sound, a pause after
    /// each; <paramref name="pFullShakes"/> bouts, or endless for 0 or less. The lock stays at its last offset.
    /// </summary>
    public IEnumerator LockShaker(int pFullShakes, float aMagnitude, int pNumShakes, float pTime, float aBigPause)
    {
        if (ObjLock is null) yield break;
        var aRect = RectTransform.Of(ObjLock);
        var aRest = aRect.AnchoredPosition;
        var aRandom = Runtime.CosmeticRandom;
        var aJitter = Wait.Seconds(pTime);
        var aPause = Wait.Seconds(aBigPause);
        for (var aBout = 0; pFullShakes <= 0 || aBout < pFullShakes; aBout++)
        {
            AudioManager.PlaySfx("sfx_slider_move_failed");
            for (var i = 0; i < pNumShakes; i++)
            {
                aRect.AnchoredPosition = aRest + new Vector2(aRandom.Range(0f, aMagnitude), aRandom.Range(0f, aMagnitude));
                yield return aJitter;
            }
            yield return aPause;
        }
    }

    /// <summary>The glow turns and the closed lock gives way to the open one.</summary>
    public void Unlock(float pRotTime, float pSize, float pDelay)
    {
        Fetch();
        mLockGlow?.TweenAlphaTo(0.54f, 0.1f).SetDelay(pDelay);
        ObjLockGlow?.TweenRotateBy(new Vector3(0f, 0f, 361f), pRotTime).SetDelay(pDelay + 0.05f)
            .OnComplete(() => AudioManager.PlaySfx("sfx_door_opens"));
        StartRoutine(LockShaker(1, 4f, 8, 0.01f, 1f));
        Invoke(pRotTime + pDelay, () =>
        {
            ObjLock?.TweenAlphaTo(0f, 0.1f);
            ObjLockGlow?.TweenAlphaTo(0f, 0.1f);
            ObjLockUnlocked?.TweenAlphaTo(1f, 0.1f);
        });
        Sparkle(ObjLockGlow);
    }
}
