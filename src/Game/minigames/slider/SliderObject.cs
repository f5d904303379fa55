using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Physics;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.Minigames.Slider;

/// <summary>
/// One block of the sliding-block field: its pointer handling (press, the per-frame drag step, release), the hover
/// highlight and the flash when it blocks another block. The drag works in the field's local units: the pointer's
/// motion since the last step is used up every step, so a fast drag leaves the block behind (at most 57.5 a step).
/// </summary>
public sealed class SliderObject : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerEnterHandler, IPointerExitHandler
{
    public const float HighlightTime = 0.1f;

    // ---------------------------------------------------------------- set in the scene

    public SpriteRenderer? mSelfRenderer;

    /// <summary>The highlight laid over the block, inactive at rest.</summary>
    public SceneObject? mAdditiveRenderer;

    public Collider2D? mCollider;

    // ---------------------------------------------------------------- copied from the level

    public int mSize;
    public bool mHorizontal;
    public bool mIsMain;

    // ---------------------------------------------------------------- drag state

    /// <summary>The pointer's last position, in the field's local units.</summary>
    public Vector3 mOldPosition;

    public bool mMouseDown;
    public bool mSliderIsMoving;
    public bool mMouseBeginDrag;

    /// <summary>The highlight's renderer, looked up on first use.</summary>
    public SpriteRenderer? mRendererAdditive;

    private Action? mFlashDone;

    // ---------------------------------------------------------------- pointer

    public void OnPointerEnter(PointerEventData pEvent)
    {
        if (!SliderController.IsSliderControllerActive() || Highlight() is not { } aRenderer) return;
        mAdditiveRenderer!.SetActive(true);
        Runtime.Tweens.CancelAll(mAdditiveRenderer);
        aRenderer.TweenAlphaTo(1f, HighlightTime);
    }

    public void OnPointerExit(PointerEventData pEvent)
    {
        if (!mMouseDown) HideHighlight();
    }

    public void OnPointerDown(PointerEventData pEvent)
    {
        // The drag step runs from the first motion, without the router's threshold.
        pEvent.UseDragThreshold = false;
        Runtime.Tweens.CancelAll(Object);
        mOldPosition = FieldPoint(pEvent.WorldPosition);
        GameEventManagerNx.EnqueueEvent("SliderClicked", string.Empty);
        mSliderIsMoving = true;
        mMouseDown = true;
        mMouseBeginDrag = false;
    }

    public void OnDrag(PointerEventData pEvent) => DragStep(FieldPoint(pEvent.WorldPosition));

    /// <summary>One drag step towards the pointer at <paramref name="pPointer"/> (field units).</summary>
    public void DragStep(Vector3 pPointer)
    {
        if (!mMouseDown || !mSliderIsMoving || !SliderController.IsSliderControllerActive()) return;
        var aDelta = pPointer - mOldPosition;
        mOldPosition = pPointer;
        var aAmount = mHorizontal ? aDelta.X : aDelta.Y;
        if (MathF.Abs(aAmount) < float.Epsilon) return;
        var aObstacle = SliderController.TryMoveSlider(this, mHorizontal ? new Vector3(aAmount, 0f, 0f) : new Vector3(0f, aAmount, 0f));
        if (aObstacle is null)
        {
            if (!mMouseBeginDrag) GameEventManagerNx.EnqueueEvent("SliderMoveBegin", string.Empty);
            mMouseBeginDrag = true;
            return;
        }
        SliderController.SnapToSquare(this);
        if (aObstacle.GetComponent<SliderObject>() is { } aBlock)
        {
            aBlock.Flash();
            GameEventManagerNx.EnqueueEvent("SlideMoveObstructed", string.Empty);
        }
        mSliderIsMoving = false;
    }

    public void OnPointerUp(PointerEventData pEvent)
    {
        if (mMouseBeginDrag) SliderBoardManager.MoveMade(false);
        SliderController.SnapToSquare(this);
        HideHighlight();
        mMouseDown = false;
        mMouseBeginDrag = false;
    }

    /// <summary>A world point in the local units of the block's parent (the field's block parent).</summary>
    private Vector3 FieldPoint(Vector2 pWorld)
    {
        var aParent = Object.Parent;
        var aLocal = aParent is null ? pWorld : aParent.InverseTransformPoint(pWorld);
        return new Vector3(aLocal, 0f);
    }

    // ---------------------------------------------------------------- highlight

    /// <summary>Shows the highlight and blinks it: up to full over 0.1 s, down again after 0.1 s, then hidden and opaque white.</summary>
    public void Flash()
    {
        if (Highlight() is not { } aRenderer) return;
        mAdditiveRenderer!.SetActive(true);
        aRenderer.Color = new Color(1f, 1f, 1f, 0f);
        Runtime.Tweens.CancelAll(mAdditiveRenderer);
        mFlashDone ??= FlashDone;
        aRenderer.TweenAlphaTo(1f, HighlightTime);
        aRenderer.TweenAlphaTo(0f, HighlightTime).SetDelay(HighlightTime * 2f).OnComplete(mFlashDone);
    }

    private void FlashDone()
    {
        if (!mAdditiveRenderer.IsAlive()) return;
        mAdditiveRenderer!.SetActive(false);
        if (mRendererAdditive is not null) mRendererAdditive.Color = Color.White;
    }

    /// <summary>True while the highlight is shown.</summary>
    public bool HighlightShown => mAdditiveRenderer.IsAlive() && mAdditiveRenderer!.ActiveSelf;

    private void HideHighlight()
    {
        if (HighlightShown) mAdditiveRenderer!.SetActive(false);
    }

    private SpriteRenderer? Highlight()
    {
        if (!mAdditiveRenderer.IsAlive()) return null;
        return mRendererAdditive ??= mAdditiveRenderer!.GetComponent<SpriteRenderer>();
    }
}
