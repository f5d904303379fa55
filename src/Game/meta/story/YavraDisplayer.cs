using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.Framework;

namespace Game.Meta.Story;

/// <summary>
/// The statue figure of the level-won dialog's piece panel, and its piece-acquired animation: the pieces found
/// earlier fade in, the new piece appears large in the middle of the screen, flies to its place, lands with a thud,
/// flashes three times, and every found piece sparkles. <see cref="mTimeScale"/> scales every wait and tween of the
/// animation; it is read afresh at each step, so a change takes effect from the next step.
/// <para>
/// A piece index outside the figure finishes the animation at once (logged), so a caller waiting for
/// <see cref="IsFinished"/> never waits for ever; a new <see cref="DisplayYavra"/> stops the one still running and
/// puts its flying piece back in place.
/// </para>
/// </summary>
public sealed class YavraDisplayer : Component
{
    /// <summary>The sound of the new piece landing.</summary>
    public const string SfxPieceLands = SoundIds.ThudLow01;

    /// <summary>The sound of the found pieces sparkling.</summary>
    public const string SfxPiecesSparkle = SoundIds.Magic01;

    /// <summary>How much larger the new piece starts than its place.</summary>
    public const float FlyInScale = 4f;

    /// <summary>Set in the scene: one object per statue piece, piece 0 first, each with a <see cref="YavraParts"/>.</summary>
    public SceneObject?[]? mObjs;

    /// <summary>The pieces' parts, built from <see cref="mObjs"/> on first need; null until then.</summary>
    public List<YavraParts>? mYavras;

    /// <summary>False from the start of a piece-acquired animation until its last step.</summary>
    public bool mIsFinished;

    /// <summary>Factor on every wait and tween of the animation; never reset by the displayer.</summary>
    public float mTimeScale = 1f;

    private Routine? mAnimation;

    // The piece that is away from its place (steps 3 and 4), with where it belongs.
    private YavraParts? mFlying;
    private Vector3 mFlyingPosition;
    private Vector3 mFlyingScale;
    private TweenHandle mMoveTween;
    private TweenHandle mScaleTween;

    protected override void OnStarted() => Init();

    protected override void OnDisabled()
    {
        // Switching the panel off stops the animation's routine: the piece in flight goes back to its place.
        mAnimation = null;
        LandFlyingPiece();
    }

    /// <summary>Builds <see cref="mYavras"/> from <see cref="mObjs"/> when the list is absent and the objects are set.</summary>
    public void Init()
    {
        if (mYavras is not null || mObjs is null) return;
        var aParts = new List<YavraParts>(mObjs.Length);
        for (var i = 0; i < mObjs.Length; i++)
        {
            var aPart = mObjs[i].IsAlive() ? mObjs[i]!.GetComponent<YavraParts>() : null;
            if (aPart is null)
            {
                GenLog.LogError($"YavraDisplayer.Init(): statue object {i} ({mObjs[i]?.Name ?? "none"}) has no YavraParts; it is left out of the figure.");
                continue;
            }
            aParts.Add(aPart);
        }
        mYavras = aParts;
    }

    /// <summary>Starts the piece-acquired animation of piece <paramref name="pNewPieceIx"/> (0-based).</summary>
    public void DisplayYavra(int pNewPieceIx)
    {
        if (mYavras is null) Init();
        StopAnimation();
        var aCount = mYavras?.Count ?? 0;
        if (pNewPieceIx < 0 || pNewPieceIx >= aCount)
        {
            GenLog.LogWarning($"YavraDisplayer.DisplayYavra(): there is no statue piece {pNewPieceIx} (the figure has {aCount}); nothing is shown.");
            mIsFinished = true;
            return;
        }
        mIsFinished = false;
        mAnimation = StartRoutine(DisplayYavraPieceAcquired(pNewPieceIx));
        // A routine cannot start on a panel that is switched off; the caller must not wait for it then.
        if (!mAnimation.IsRunning && !mIsFinished)
        {
            GenLog.LogWarning("YavraDisplayer.DisplayYavra(): the statue is switched off; the animation is skipped.");
            mIsFinished = true;
        }
    }

    public bool IsFinished() => mIsFinished;

    public void SetTimeScale(float pScale) => mTimeScale = pScale;

    /// <summary>Shows or hides every piece at once.</summary>
    public void ToogleYavras(bool pShow)
    {
        if (mYavras is null) Init();
        if (mYavras is null) return;
        foreach (var aPart in mYavras) aPart.ToggleDisplay(pShow);
    }

    /// <summary>Starts the fade of every piece's picture (each piece runs its own).</summary>
    public void FadeYavras(bool pShow, float pTimer)
    {
        if (mYavras is null) Init();
        if (mYavras is null) return;
        foreach (var aPart in mYavras) aPart.Fade(pShow, pTimer);
    }

    private IEnumerator DisplayYavraPieceAcquired(int pIx)
    {
        var aParts = mYavras!;
        yield return null;

        // The pieces found before fade in.
        var aClear = Color.White with { A = 0f };
        foreach (var aPart in aParts)
        {
            if (aPart.Base is not null) aPart.Base.Color = aClear;
        }
        for (var i = 0; i < pIx; i++) aParts[i].Fade(true, 0.3f * mTimeScale);
        yield return new WaitSeconds(0.5f * mTimeScale);

        // The new piece appears in the middle of the screen, four times its size.
        var aNew = aParts[pIx];
        var aObject = aNew.Object;
        mFlying = aNew;
        mFlyingPosition = aObject.Position;
        mFlyingScale = aObject.LocalScale;
        aObject.Position = Vector3.Zero;
        aObject.LocalScale = mFlyingScale * FlyInScale;
        aNew.Fade(true, 0.5f * mTimeScale);
        yield return new WaitSeconds(1f * mTimeScale);

        // It flies to its place and lands with a thud.
        mMoveTween = aObject.TweenMove(mFlyingPosition, 0.4f * mTimeScale);
        mScaleTween = aObject.TweenScale(mFlyingScale, 0.4f * mTimeScale).OnComplete(PieceLanded);
        yield return new WaitSeconds(0.5f * mTimeScale);

        aNew.FlashYavra(3, 1.5f * mTimeScale);
        yield return new WaitSeconds(2f * mTimeScale);

        AudioManager.PlaySfx(SfxPiecesSparkle, -1, 0f);
        for (var i = 0; i <= pIx; i++) aParts[i].FireParticles();
        yield return new WaitSeconds(2.5f * mTimeScale);

        mIsFinished = true;
        mAnimation = null;
    }

    private void PieceLanded()
    {
        mFlying = null;
        AudioManager.PlaySfx(SfxPieceLands, -1, 0f);
    }

    /// <summary>Stops a running animation: its routine, its pieces' fades and flashes, and its flight (the piece goes back to its place).</summary>
    private void StopAnimation()
    {
        if (mAnimation is null) return;
        StopRoutine(mAnimation);
        mAnimation = null;
        LandFlyingPiece();
        if (mYavras is null) return;
        foreach (var aPart in mYavras) aPart.StopAnimations();
    }

    private void LandFlyingPiece()
    {
        mMoveTween.Cancel();
        mScaleTween.Cancel();
        var aPiece = mFlying;
        mFlying = null;
        if (aPiece is null || !aPiece.Alive) return;
        aPiece.Object.Position = mFlyingPosition;
        aPiece.Object.LocalScale = mFlyingScale;
    }
}
