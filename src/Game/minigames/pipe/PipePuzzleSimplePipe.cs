using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Physics;
using Engine.Tweening;
using Game.Framework;

namespace Norvex;

/// <summary>One pipe piece: its normal and connected sprites, its pulsing glow outline, hover enlargement, fading and animated moves.</summary>
public sealed class PipePuzzleSimplePipe : Component
{
    public int mID = -1;
    public SpriteRenderer? mRenderer;
    public SpriteRenderer? mGlow;
    public Collider2D? mCollider;
    public Sprite? mSpriteConnected;

    /// <summary>The inventory slot of a slot's display piece; -1 otherwise.</summary>
    public int mI = -1;
    public int mJ = -1;

    public SpriteFlashHelper? mGlowFlasher;
    public Sprite? mSprite;
    public bool mMouseOverState;

    /// <summary>Set with the template: the resting scale.</summary>
    public Vector3 mOldScale = Vector3.One;

    /// <summary>Set with the template: the drawing orders on the board and while carried (glow one above).</summary>
    public int SortingOrderOnPlacement;
    public int SortingOrderOnMouse;

    public const float HoverScale = 1.2f, HoverDelay = 0.1f, HoverInTime = 0.02f, HoverOutTime = 0.01f;

    public void ToggleConnected(bool pConnected)
    {
        if (!mRenderer.IsAlive()) return;
        var aSprite = pConnected ? mSpriteConnected : mSprite;
        if (!ReferenceEquals(mRenderer!.Sprite, aSprite)) mRenderer.Sprite = aSprite;
    }

    public void ToggleGlow(bool pOn)
    {
        if (!mGlow.IsAlive()) return;
        if (mGlow!.Object.ActiveSelf != pOn) mGlow.Object.SetActive(pOn);
        if (mGlowFlasher.IsAlive()) mGlowFlasher!.ToggleFlash(pOn);
    }

    public void ToggleCollider(bool pTurnOn)
    {
        if (mCollider.IsAlive()) mCollider!.Enabled = pTurnOn;
    }

    /// <summary>Sets both renderers' drawing order: the piece at <paramref name="pOrder"/>, its glow just above.</summary>
    public void SetSortingOrder(int pOrder)
    {
        if (mRenderer.IsAlive()) mRenderer!.SortingOrder = pOrder;
        if (mGlow.IsAlive()) mGlow!.SortingOrder = pOrder + 1;
    }

    public void ToggleOnMouseOver(bool pMouseOver)
    {
        if (mMouseOverState == pMouseOver) return;
        mMouseOverState = pMouseOver;
        ToggleGlow(pMouseOver);
        if (pMouseOver) Object.TweenScale(HoverScale * mOldScale, HoverInTime).SetDelay(HoverDelay).SetEase(Ease.OutBack);
        else Object.TweenScale(mOldScale, HoverOutTime).SetDelay(HoverDelay).SetEase(Ease.InBack);
    }

    public void Fade(bool pFadeIn, float pTimer, float pDelay)
    {
        if (!pFadeIn) ToggleGlow(false);
        Object.TweenAlphaTo(pFadeIn ? 1f : 0f, pTimer).SetDelay(pDelay);
    }

    /// <summary>
    /// Cancels the piece's tweens and moves it to a world position; on arrival it fades out and is destroyed when asked,
    /// and in every case "SimplePipePlaced" is raised.
    /// </summary>
    public void MoveTo(Vector3 pPosition, float pTime, float pDelay, bool pDestroyOnReach, float pFadeOutTime)
    {
        Runtime.Tweens.CancelAll(Object);
        Object.TweenMove(pPosition, pTime).SetDelay(pDelay).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            if (pDestroyOnReach)
            {
                Fade(false, 0.95f * pFadeOutTime, 0f);
                SceneObject.Destroy(Object, pFadeOutTime);
            }
            GameEventManagerNx.EnqueueEvent("SimplePipePlaced", string.Empty);
        });
    }
}
