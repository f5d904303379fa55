using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Game.Framework;

namespace Game.Match3;

/// <summary>
/// The idle hint arrow: placed on a square, pointing at the neighbour to swap with. It fades in spinning, pulses,
/// and goes after a fixed time or as soon as it is told to hide. Without sprites it runs the same and draws nothing.
/// </summary>
public sealed class HintMatch : Singleton<HintMatch>
{
    /// <summary>Which way the arrow points; the index into <see cref="HintSprites"/>.</summary>
    public enum ArrowDirection
    {
        Left = 0,
        Right = 1,
        Up = 2,
        Down = 3,
    }

    /// <summary>How long a hint stays once shown (seconds).</summary>
    public const float ShowTime = 7f;

    /// <summary>How long the automatic hide at the end of <see cref="ShowTime"/> takes.</summary>
    public const float EndHideTime = 0.1f;

    /// <summary>The arrow pointing left 0, right 1, up 2, down 3; set by the scene.</summary>
    public Sprite?[]? HintSprites = new Sprite?[4];

    /// <summary>The glow behind the arrow, with its own sprite renderer; set by the scene.</summary>
    public SceneObject? GameObjGlow;

    public SpriteRenderer? mSpriteRenderer;
    public SpriteRenderer? mGlowSpriteRenderer;

    public bool mShowing;
    public float mShowingTimer;

    /// <summary>Time until the pulse starts.</summary>
    public float mFadeInTimer;

    /// <summary>The pulse's phase; never reset, so a new hint carries on from the last one.</summary>
    public float mAngle;

    private bool mRenderersTaken;

    /// <summary>The live hint, or null.</summary>
    public static HintMatch? _mInstance => Instance;

    protected override bool KeptAcrossLoads => false;

    // ---------------------------------------------------------------- static interface

    /// <summary>Shows the arrow on <paramref name="pSrc"/> pointing towards <paramref name="pDest"/>; fades in over 1.5 x pTimer.</summary>
    public static void ShowMatch(SquareInfo pSrc, SquareInfo pDest, float pTimer) => Instance?._ShowMatch(pSrc, pDest, pTimer);

    /// <summary>Fades the arrow out over <paramref name="pTimer"/> seconds; nothing when it is not shown.</summary>
    public static void HideMatch(float pTimer) => Instance?._HideMatch(pTimer);

    /// <summary>The arrow for a hint from <paramref name="pSrc"/> to <paramref name="pDest"/>: columns first, then rows; left when they are the same square.</summary>
    public static ArrowDirection DirectionOf(SquareInfo pSrc, SquareInfo pDest)
    {
        if (pDest.mX < pSrc.mX) return ArrowDirection.Left;
        if (pDest.mX > pSrc.mX) return ArrowDirection.Right;
        if (pDest.mY < pSrc.mY) return ArrowDirection.Up;
        if (pDest.mY > pSrc.mY) return ArrowDirection.Down;
        return ArrowDirection.Left;
    }

    // ---------------------------------------------------------------- lifetime

    protected override void OnStarted() => TakeRenderers();

    private void TakeRenderers()
    {
        if (mRenderersTaken) return;
        mRenderersTaken = true;
        mSpriteRenderer ??= GetComponent<SpriteRenderer>();
        if (GameObjGlow is { Alive: true } aGlow) mGlowSpriteRenderer ??= aGlow.GetComponent<SpriteRenderer>();
        if (mSpriteRenderer is null) GenLog.LogWarning("HintMatch.OnStarted(): the arrow object has no sprite renderer; the hint is not drawn.");
    }

    // ---------------------------------------------------------------- instance operations

    public void _ShowMatch(SquareInfo pSrc, SquareInfo pDest, float pTimer)
    {
        TakeRenderers();
        if (!TryLocalPositionOf(pSrc, out var aLocal))
        {
            GenLog.LogError("HintMatch.ShowMatch(): no board square at ({0}, {1}); no hint shown.", pSrc.mX, pSrc.mY);
            return;
        }
        if (!float.IsFinite(pTimer) || pTimer < 0f) pTimer = 0f;

        var aSprite = SpriteFor(DirectionOf(pSrc, pDest));
        if (mSpriteRenderer is { } aArrow) aArrow.Sprite = aSprite;
        if (mGlowSpriteRenderer is { } aGlowRenderer) aGlowRenderer.Sprite = aSprite;

        // A new hint restarts from scratch, whatever the last one was doing.
        CancelTweens();
        var aObject = Object;
        aObject.LocalPosition = aLocal;
        aObject.LocalEulerAngles = Vector3.Zero;
        aObject.LocalScale = new Vector3(2f, 2f, 1f);

        mSpriteRenderer?.TweenAlphaTo(1f, 1.5f * pTimer);
        mGlowSpriteRenderer?.TweenAlphaTo(1f, 1.5f * pTimer);
        aObject.TweenRotate(new Vector3(0f, 0f, 720f), 2f * pTimer);
        aObject.TweenScale(new Vector3(0.5f, 0.5f, 1f), 2f * pTimer);

        mShowing = true;
        mShowingTimer = ShowTime;
        mFadeInTimer = 2f * pTimer;
    }

    public void _HideMatch(float pTimer)
    {
        if (!mShowing) return;
        mShowing = false;
        mShowingTimer = 0f;
        CancelTweens();
        mSpriteRenderer?.TweenAlphaTo(0f, pTimer);
        mGlowSpriteRenderer?.TweenAlphaTo(0f, pTimer);
    }

    protected override void Step()
    {
        if (!mShowing) return;
        var aDelta = Time.DeltaTime;
        mShowingTimer -= aDelta;
        if (mShowingTimer <= 0f)
        {
            _HideMatch(EndHideTime);
            return;
        }
        mFadeInTimer -= aDelta;
        if (mFadeInTimer > 0f) return;

        // One pulse every 2 s: the arrow breathes around 0.46 and the glow swings between clear and full.
        mAngle += aDelta * MathF.PI;
        var aCos = MathF.Cos(mAngle);
        var aScale = 0.46f + 0.03f * aCos;
        Object.LocalScale = new Vector3(aScale, aScale, 1f);
        if (mGlowSpriteRenderer is { } aGlow) aGlow.Alpha = 0.5f + 0.5f * aCos;
    }

    private void CancelTweens()
    {
        var aTweens = Runtime.Tweens;
        aTweens.CancelAll(Object);
        if (mGlowSpriteRenderer is { Alive: true } aGlow && !ReferenceEquals(aGlow.Object, Object)) aTweens.CancelAll(aGlow.Object);
    }

    private Sprite? SpriteFor(ArrowDirection pDirection)
    {
        var aSprites = HintSprites;
        var aIx = (int)pDirection;
        return aSprites is not null && aIx < aSprites.Length ? aSprites[aIx] : null;
    }

    /// <summary>The square's local position under the board parent: its object's, or where the board puts that square.</summary>
    private static bool TryLocalPositionOf(SquareInfo pSquare, out Vector3 pLocal)
    {
        if (pSquare.mSquare is { Alive: true } aSquare)
        {
            pLocal = aSquare.Object.LocalPosition;
            return true;
        }
        if (BoardManager._mInstance is { } aBoard && pSquare.mX is >= 0 and < BoardManager.Columns && pSquare.mY is >= 0 and < BoardManager.Rows)
        {
            pLocal = aBoard.SquareLocalPosition(pY: pSquare.mY, pX: pSquare.mX);
            return true;
        }
        pLocal = Vector3.Zero;
        return false;
    }
}
