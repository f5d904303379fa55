using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Physics;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.Minigames;

/// <summary>
/// One memory card: its turning animations (a turn about y, foreshortened by the engine, with a tilt about z), the
/// pointer handling through the engine's router, the hover highlight and the celebration particles. The picture
/// shows only while the card is face up: it appears when a turn passes its half and vanishes when a turn back does.
/// At y 180 the card is drawn mirrored, so the picture (and its face) are drawn flipped back and read the right way.
/// </summary>
public sealed class FlipCards : Component, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler
{
    // Turn timings, in seconds.
    public const float TurnTime = 0.1f;
    public const float TurnSecondHalf = 0.11f;
    public const float TurnBackTime = 0.075f;
    public const float TurnBackSecondHalf = 0.076f;
    public const float MismatchWait = 0.41f;
    public const float Tilt = -15f;

    private static readonly Vector3 sHalfTurn = new(0f, 90f, Tilt);
    private static readonly Vector3 sFaceUp = new(0f, 180f, 0f);

    /// <summary>The picture index; the two cards of a pair share it.</summary>
    public int mCardIndex;

    public SpriteRenderer? mSprtRndrrBackImg;
    public Vector2 mBackImgSize;

    public SpriteRenderer? mSprtRndrrFrontImg;
    public Vector2 mFrontImgSize;

    /// <summary>The card's face under its picture; it shows and hides with the picture.</summary>
    public SpriteRenderer? mSprtRndrrFaceImg;

    public BoxCollider2D? mCollider;

    /// <summary>The hover highlight object (additive).</summary>
    public SceneObject? mAdditiveRenderer;

    /// <summary>The card's own object, the one that turns.</summary>
    public SceneObject? mSelf;

    public ParticleSystem? mCelebrateParticle;

    /// <summary>Face up.</summary>
    public bool mIsFlipped;

    private GameEventHandler? mHandler;
    private TweenHandle mFirstHalf;
    private TweenHandle mSecondHalf;
    /// <summary>The wait before a wrong pair turns back: a tween of nothing whose end turns the card (no allocation).</summary>
    private TweenHandle mPendingReset;
    private static readonly Action<float> sWaitOnly = static _ => { };
    private bool mCheckAfterTurn;

    // Completion callbacks, made once so that a turn allocates nothing.
    private Action? mShowPicture;
    private Action? mHidePicture;
    private Action? mTurnEnded;
    private Action? mResetTheCard;
    private Action? mGrown;
    private Action? mGrownThen;

    // ---------------------------------------------------------------- lifetime

    protected override void OnCreated()
    {
        mSelf ??= Object;
        mShowPicture = ShowPicture;
        mHidePicture = HidePicture;
        mTurnEnded = TurnEnded;
        mResetTheCard = ResetTheCard;
        mGrown = Grown;
        AddHandler();
        SetPictureAlpha(0f);
    }

    protected override void OnDestroyed() => RemoveHandler();

    public void AddHandler()
    {
        mHandler ??= LastEffect;
        GameEventManagerNx.AddHandler("Fireworks", mHandler);
    }

    public void RemoveHandler()
    {
        if (mHandler is not null) GameEventManagerNx.RemoveHandler("Fireworks", mHandler);
    }

    // ---------------------------------------------------------------- set-up by the board

    /// <summary>Sets the picture and draws it at <see cref="mFrontImgSize"/>.</summary>
    public void SetPicture(Sprite? pPicture)
    {
        if (!mSprtRndrrFrontImg.IsAlive()) return;
        mSprtRndrrFrontImg!.Sprite = pPicture;
        mSprtRndrrFrontImg.DrawSize = mFrontImgSize;
    }

    /// <summary>Sets the back and draws it at <see cref="mBackImgSize"/>.</summary>
    public void SetBack(Sprite? pBack)
    {
        if (!mSprtRndrrBackImg.IsAlive()) return;
        mSprtRndrrBackImg!.Sprite = pBack;
        mSprtRndrrBackImg.DrawSize = mBackImgSize;
    }

    public void SetColliderOn(bool pOn)
    {
        if (mCollider.IsAlive()) mCollider!.Enabled = pOn;
    }

    /// <summary>
    /// Grows the card from nothing to full size over 0.5 s after <paramref name="pDelay"/>; its collider comes on once
    /// it has grown, and <paramref name="pThen"/> (if any) runs then.
    /// </summary>
    public void PopIn(float pDelay, Action? pThen)
    {
        mGrownThen = pThen;
        Object.TweenScale(Vector3.One, MemoryBoardManager.CardPopTime).SetDelay(pDelay).SetEase(Ease.OutBack).OnComplete(mGrown);
    }

    private void Grown()
    {
        // A card turned face up meanwhile (a skipped game) keeps its collider off.
        if (!mIsFlipped) SetColliderOn(true);
        mGrownThen?.Invoke();
    }

    // ---------------------------------------------------------------- pointer

    public void OnPointerDown(PointerEventData pEvent)
    {
        if (mIsFlipped || !mCollider.IsAlive() || !mCollider!.Enabled || !MemoryBoardManager.CanSelect()) return;
        GameEventManagerNx.EnqueueEvent("MemoryCardClicked", string.Empty);
        FlipTheCard(true);
    }

    public void OnPointerEnter(PointerEventData pEvent)
    {
        if (mCollider.IsAlive() && mCollider!.Enabled && mAdditiveRenderer.IsAlive() && !mAdditiveRenderer!.ActiveSelf)
            mAdditiveRenderer.SetActive(true);
    }

    public void OnPointerExit(PointerEventData pEvent)
    {
        if (mAdditiveRenderer.IsAlive() && mAdditiveRenderer!.ActiveSelf) mAdditiveRenderer.SetActive(false);
    }

    // ---------------------------------------------------------------- turning

    /// <summary>
    /// Turns the card face up: to the half turn in 0.1 s (the picture shows), then from 0.11 s to face up in 0.1 s;
    /// with <paramref name="pCheckForMatch"/> the finished turn counts a move and offers the card to the board, and a
    /// refused card turns back at once.
    /// </summary>
    public void FlipTheCard(bool pCheckForMatch)
    {
        CancelTurn();
        mIsFlipped = true;
        mCheckAfterTurn = pCheckForMatch;
        SetColliderOn(false);
        var aCard = mSelf ?? Object;
        mFirstHalf = aCard.TweenRotate(sHalfTurn, TurnTime).OnComplete(mShowPicture);
        mSecondHalf = aCard.TweenRotate(sFaceUp, TurnTime).SetDelay(TurnSecondHalf).OnComplete(mTurnEnded);
    }

    private void TurnEnded()
    {
        if (!mCheckAfterTurn) return;
        mCheckAfterTurn = false;
        MemoryBoardManager.IncrementMoveCounter();
        if (!MemoryBoardManager.SetSelectedCards(this)) ResetTheCard();
    }

    /// <summary>Turns the card face down: collider on at once, to the half turn in 0.075 s (the picture hides), then from 0.076 s to 0 in 0.075 s.</summary>
    public void ResetTheCard()
    {
        CancelTurn();
        mIsFlipped = false;
        SetColliderOn(true);
        var aCard = mSelf ?? Object;
        mFirstHalf = aCard.TweenRotate(sHalfTurn, TurnBackTime).OnComplete(mHidePicture);
        mSecondHalf = aCard.TweenRotate(Vector3.Zero, TurnBackTime).SetDelay(TurnBackSecondHalf);
    }

    /// <summary>Turns the card back after 0.41 s (a try of two different pictures).</summary>
    public void ResetC()
    {
        mPendingReset.Cancel();
        mPendingReset = Object.TweenValue(0f, 1f, MismatchWait, sWaitOnly).OnComplete(mResetTheCard);
    }

    /// <summary>Stops a turn still running, so a new one starts from where the card is and no old callback fires.</summary>
    private void CancelTurn()
    {
        mFirstHalf.Cancel();
        mSecondHalf.Cancel();
        mCheckAfterTurn = false;
    }

    private void ShowPicture() => SetPictureAlpha(1f);

    private void HidePicture() => SetPictureAlpha(0f);

    private void SetPictureAlpha(float pAlpha)
    {
        if (mSprtRndrrFrontImg.IsAlive()) mSprtRndrrFrontImg!.Color = new Color(1f, 1f, 1f, pAlpha);
        if (mSprtRndrrFaceImg.IsAlive()) mSprtRndrrFaceImg!.Color = new Color(1f, 1f, 1f, pAlpha);
    }

    /// <summary>Whether the picture is showing (its alpha is 1).</summary>
    public bool PictureShows => mSprtRndrrFrontImg.IsAlive() && mSprtRndrrFrontImg!.Color.A >= 1f;

    // ---------------------------------------------------------------- celebration

    /// <summary>Plays the celebration particles.</summary>
    public void Celebrate()
    {
        if (mCelebrateParticle is { Alive: true } aParticles) aParticles.Play();
    }

    /// <summary>
    /// The handler of "Fireworks" (the game won or skipped): a face-down card turns face up without the match test, a
    /// card waiting to turn back stays up, and every card celebrates.
    /// </summary>
    public void LastEffect(GameEventNx pEvent)
    {
        if (pEvent.mEventType != "Fireworks") return;
        mPendingReset.Cancel();
        if (!mIsFlipped) FlipTheCard(false);
        Celebrate();
    }
}
