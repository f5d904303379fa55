using System.Collections;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;
using Game.Match3;
using Game.Minigames.HiddenObject;

namespace Game.Presentation;

/// <summary>
/// The pointer, the placement of a balloon beside its subject, the make-a-match balloon and the hidden-object
/// tutorials. Every subject is a world position: the main camera turns it into a screen point and the balloon's parent
/// turns that into its own local point, so a balloon lands beside its subject on any screen size.
/// </summary>
public sealed partial class TutorialScript
{
    /// <summary>Gap between a subject and its balloon in the match-3 placement, in world units.</summary>
    public const float BalloonGap = 96f;

    /// <summary>The hidden-object placement's gap is this times the camera's aspect when the aspect is above 1.5.</summary>
    public const float WideGapPerAspect = 32f;

    /// <summary>The hint tutorial points this far left of the hint button.</summary>
    public static readonly Vector3 HintShift = new(48f, 0f, 0f);

    // ---------------------------------------------------------------- pointer

    /// <summary>Shows the pointer at (a circle) or beside (an arrow) <paramref name="pPos"/>.</summary>
    public void SetupIndicatorObject(Vector3 pPos, float pTimer, IndicatorType pType, float pScale)
    {
        var aSize = PrepareIndicator(pType);
        if (aSize is not { } aBounds) return;
        var aQuarter = aBounds * (pScale / 4f);
        ShowIndicatorAt(pPos + ArrowOffset(pType, aQuarter), pTimer, pScale);
    }

    /// <summary>The hidden-object form: the arrow stands <paramref name="pShift"/> half-sizes away; returns where the pointer went.</summary>
    public Vector3 SetupIndicatorObject2(Vector3 pPos, float pTimer, IndicatorType pType, float pScale, float pShift)
    {
        var aSize = PrepareIndicator(pType);
        var aAt = pPos + ArrowOffset(pType, (aSize ?? Vector2.Zero) * (pShift / 2f));
        if (aSize is not null) ShowIndicatorAt(aAt, pTimer, pScale);
        return aAt;
    }

    /// <summary>An arrow sits on the side away from where it points: left +x, up -y, right -x, down +y.</summary>
    private static Vector3 ArrowOffset(IndicatorType pType, Vector2 pBy) => pType switch
    {
        IndicatorType.LeftArrow => new Vector3(pBy.X, 0f, 0f),
        IndicatorType.UpArrow => new Vector3(0f, -pBy.Y, 0f),
        IndicatorType.RightArrow => new Vector3(-pBy.X, 0f, 0f),
        IndicatorType.DownArrow => new Vector3(0f, pBy.Y, 0f),
        _ => Vector3.Zero,
    };

    /// <summary>Gives the pointer and its glow the shape's sprite; the pointer's current bounds size, or null without a pointer.</summary>
    private Vector2? PrepareIndicator(IndicatorType pType)
    {
        if (!mIndicatorGobj.IsAlive()) return null;
        var aSprite = pType switch
        {
            IndicatorType.Circle => CircleIndicator,
            IndicatorType.LeftArrow => LeftArrow,
            IndicatorType.UpArrow => UpArrow,
            IndicatorType.RightArrow => RightArrow,
            IndicatorType.DownArrow => DownArrow,
            _ => null,
        };
        if (mSpriteRendererIndicator.IsAlive()) mSpriteRendererIndicator!.Sprite = aSprite;
        if (mGlowSpriteRendererIndicator.IsAlive()) mGlowSpriteRendererIndicator!.Sprite = aSprite;
        return IndicatorBounds().Size;
    }

    /// <summary>The pointer's current bounds in world units (its sprite's, else its interface rectangle's).</summary>
    private RectF IndicatorBounds()
    {
        if (mSpriteRendererIndicator.IsAlive() && mSpriteRendererIndicator!.Sprite is not null) return mSpriteRendererIndicator.Bounds;
        if (mIndicatorGobj!.GetComponent<RectTransform>() is { } aRect) return aRect.WorldRect;
        return RectF.Empty;
    }

    private void ShowIndicatorAt(Vector3 pAt, float pTimer, float pScale)
    {
        var aPointer = mIndicatorGobj!;
        PlaceAt(aPointer, pAt);
        aPointer.LocalScale = new Vector3(3f, 3f, 1f);
        var aRest = new Vector3(pScale / 2f, pScale / 2f, 1f);
        aPointer.TweenScale(aRest, pTimer);
        aPointer.TweenAlphaTo(1f, pTimer); // the pointer and its glow
        mShowingIndicator = true;
        mFadeInIndicatorTimer = 2f * pTimer;
        mShowingIndicatorTimer = mDelayTime;
        mLocalScale = aRest;
    }

    /// <summary>The pointer's life and, after its set-up, its pulse (scale and glow), once per frame.</summary>
    public void AnimateIndicator()
    {
        if (!mShowingIndicator) return;
        var aDelta = Time.DeltaTime;
        mShowingIndicatorTimer -= aDelta;
        if (mShowingIndicatorTimer <= 0f)
        {
            HideGameplayIndicator(0.1f);
            return;
        }
        mFadeInIndicatorTimer -= aDelta;
        if (mFadeInIndicatorTimer > 0f) return;
        mAngle += MathF.PI * aDelta;
        var aCos = MathF.Cos(mAngle);
        var aScale = mLocalScale.X + 0.03f * aCos;
        if (mIndicatorGobj.IsAlive()) mIndicatorGobj!.LocalScale = new Vector3(aScale, aScale, 1f);
        if (mGlowAlpha is Component aGlow && aGlow.Alive) mGlowAlpha.TweenAlpha = 0.5f * aCos + 0.1f;
    }

    /// <summary>Fades the pointer and its glow out over <paramref name="pTimer"/>.</summary>
    public void HideGameplayIndicator(float pTimer)
    {
        if (!mShowingIndicator) return;
        mShowingIndicator = false;
        mShowingIndicatorTimer = 0f;
        if (!mIndicatorGobj.IsAlive()) return;
        Runtime.Tweens.CancelAll(mIndicatorGobj);
        if (GameObjGlow.IsAlive()) Runtime.Tweens.CancelAll(GameObjGlow);
        mIndicatorGobj!.TweenAlphaTo(0f, pTimer);
    }

    // ---------------------------------------------------------------- placement

    /// <summary>Places a balloon <see cref="BalloonGap"/> beyond its own half size beside a world position.</summary>
    public void SetUIObjectPosition(Vector3 pPos, SceneObject pBalloon, PositionMode pPosMode, Camera? pCamera) =>
        PlaceBeside(pPos, pBalloon, pPosMode, BalloonGap, pCamera);

    /// <summary>The hidden-object placement: the gap is 32 times the camera's aspect on a wide screen, else none.</summary>
    public void SetUIObjectPosition2(Vector3 pPos, SceneObject pBalloon, PositionMode pPosMode, Camera? pCamera)
    {
        var aGap = pCamera is not null && pCamera.Aspect > 1.5f ? WideGapPerAspect * pCamera.Aspect : 0f;
        PlaceBeside(pPos, pBalloon, pPosMode, aGap, pCamera);
    }

    private void PlaceBeside(Vector3 pPos, SceneObject? pBalloon, PositionMode pPosMode, float pGap, Camera? pCamera)
    {
        if (!pBalloon.IsAlive()) return;
        var aRect = RectTransform.Of(pBalloon!).GetPixelAdjustedRect();
        var aHalfW = aRect.Width / 2f;
        var aHalfH = aRect.Height / 2f;
        var aPoint = pPosMode switch
        {
            PositionMode.Right => new Vector3(pPos.X + pGap + aHalfW, pPos.Y, 0f),
            PositionMode.Left => new Vector3(pPos.X - pGap - aHalfW, pPos.Y, 0f),
            PositionMode.Top => new Vector3(pPos.X, pPos.Y + pGap + aHalfH, 0f),
            _ => new Vector3(pPos.X, pPos.Y - pGap - aHalfH, 0f),
        };
        PlaceAt(pBalloon!, aPoint, pCamera);
    }

    /// <summary>
    /// Puts an object at a world position: an interface element through the camera's screen point and its parent's
    /// local point (its anchored position), a sprite drawn in the world (or any other object) directly.
    /// </summary>
    private void PlaceAt(SceneObject pObject, Vector3 pWorld, Camera? pCamera = null)
    {
        var aRect = pObject.GetComponent<RectTransform>();
        var aParent = aRect?.ParentRect;
        var aCamera = pCamera ?? Runtime.Drawing.MainCamera;
        var aWorld = new Vector2(pWorld.X, pWorld.Y);
        var aInterface = Runtime.Drawing.GetView(RenderPass.Interface);
        if (pObject.GetComponent<SpriteRenderer>() is { } aSprite)
        {
            // A sprite drawn with the interface stands where the world point shows on the screen.
            var aAt = aSprite.Pass == RenderPass.Interface && aCamera is not null ? aInterface.ScreenToWorld(aCamera.WorldToScreen(aWorld)) : aWorld;
            pObject.Position = new Vector3(aAt.X, aAt.Y, pObject.Position.Z);
            return;
        }
        if (aRect is null || aParent is null)
        {
            pObject.Position = new Vector3(pWorld.X, pWorld.Y, pObject.Position.Z);
            return;
        }
        var aScreen = aCamera is not null ? aCamera.WorldToScreen(aWorld) : aInterface.WorldToScreen(aWorld);
        if (aParent.ScreenPointToLocalPoint(aScreen, out var aLocal)) aRect.AnchoredPosition = aLocal;
    }

    /// <summary>The circle pointer on a board position and the general balloon to its right.</summary>
    public void SetupHelpPositionsForSpecialRunes(Vector3 pRunePos, float pTimer)
    {
        SetupIndicatorObject(pRunePos, pTimer, IndicatorType.Circle, 0.5f);
        if (!mTutPanel.IsAlive()) return;
        var aWidth = mIndicatorGobj.IsAlive() ? IndicatorBounds().Width : 0f;
        SetUIObjectPosition(pRunePos + new Vector3(aWidth * mLocalScale.X / 16f, 0f, 0f), mTutPanel!, PositionMode.Right, null);
    }

    // ---------------------------------------------------------------- make-a-match balloon

    /// <summary>The make-a-match balloon, with the board hint on a legal swap; the help pages call it when they close.</summary>
    public void StartShowingMakeMatchTut()
    {
        if (!mInGameHelpPanel.IsAlive() || Save is not { mFirstMatchMade: false, mHelpIsSkipped: false }) return;
        var aBalloon = mInGameHelpPanel!;
        BalloonSetup(aBalloon, "TUT_MakeAMatch", "TUT_MakeAMatchInfo");
        BalloonFade(aBalloon, true, 0.3f, 0.5f);
        if (RuneSwapAndMatch.FindMatchForPlayer(mSwap))
        {
            RuneSwapAndMatch.ResetTimeSinceLastSwapMatch();
            HintMatch.ShowMatch(mSwap[0], mSwap[1], 0.2f);
            if (mSwap[0].mSquare is { } aSource && aSource.Alive) SetUIObjectPosition(aSource.Object.Position, aBalloon, PositionMode.Right, null);
            mTutPanelShowing = true;
        }
        mDelayTimer = mDelayTime;
    }

    // ---------------------------------------------------------------- hidden-object tutorials

    private Func<bool>? mWhileShowing;

    /// <summary>The three hidden-object tutorials in turn: the object list, an object to find, the hint button.</summary>
    public IEnumerator HOGObjectTutorial(SceneObject? pHOGListObj, SceneObject? pHOGObj)
    {
        var aListPos = Vector3.Zero;
        if (pHOGListObj.IsAlive() && pHOGListObj!.GetComponent<RectTransform>() is { } aListRect)
            aListPos = ToVector3(pHOGListObj.TransformPoint(aListRect.AnchoredPosition));
        var aObjectPos = mHOGObject.IsAlive() ? mHOGObject!.Position : Vector3.Zero;
        var aHintPos = Vector3.Zero;
        UIHintButton? aHint = null;
        if (pHOGObj.IsAlive())
        {
            var aPivot = pHOGObj!.GetComponent<RectTransform>()?.Pivot ?? Vector2.Zero;
            aHintPos = ToVector3(pHOGObj.TransformPoint(aPivot));
            aHint = pHOGObj.GetComponent<UIHintButton>() ?? pHOGObj.GetComponentInChildren<UIHintButton>(pIncludeInactive: true);
        }
        var aCamera = Runtime.Drawing.MainCamera;
        mWhileShowing ??= () => mTutPanelShowing;
        if (mTutPanelShowing) yield return Wait.While(mWhileShowing);

        if (Save is { mHelpIsSkipped: false } aSave && !aSave.mHOGHelpCheck[0])
        {
            aSave.mHOGHelpCheck[0] = true;
            var aAt = SetupIndicatorObject2(aListPos, 0.3f, IndicatorType.DownArrow, 2f, 2f);
            if (ShowHOGBalloon(aAt, PositionMode.Top, aCamera, "TUT_HOGList", "TUT_HOGListInfo"))
            {
                yield return StartRoutine(RemoveTutPanel());
                yield return Wait.Seconds(1f);
            }
        }
        if (Save is { mHelpIsSkipped: false } aSave1 && !aSave1.mHOGHelpCheck[1])
        {
            aSave1.mHOGHelpCheck[1] = true;
            var aAt = SetupIndicatorObject2(aObjectPos, 0.3f, IndicatorType.RightArrow, 2f, 2f);
            if (ShowHOGBalloon(aAt, PositionMode.Left, aCamera, "TUT_HOGObject", "TUT_HOGObjectInfo")) yield return StartRoutine(RemoveTutPanel());
        }
        if (Save is { mHelpIsSkipped: false } aSave2 && !aSave2.mHOGHelpCheck[2])
        {
            aSave2.mHOGHelpCheck[2] = true;
            if (aHint is not null) yield return Wait.Until(() => !aHint.Alive || aHint.mHintIsFilled);
            if (aHint is null || !aHint.Alive) yield break; // no hint button to explain: the scene has ended or holds none
            var aAt = SetupIndicatorObject2(aHintPos - HintShift, 0.3f, IndicatorType.UpArrow, 2f, 2f);
            if (ShowHOGBalloon(aAt - HintShift, PositionMode.Bottom, aCamera, "TUT_HOGHint", "TUT_HOGHintInfo")) yield return StartRoutine(RemoveTutPanel());
        }
    }

    private static Vector3 ToVector3(Vector2 pPoint) => new(pPoint.X, pPoint.Y, 0f);

    /// <summary>
    /// The general balloon beside the pointer (hidden-object placement) with its terms, shown for its life; false (and the
    /// pointer hidden again) when the scene has no balloon.
    /// </summary>
    private bool ShowHOGBalloon(Vector3 pAt, PositionMode pMode, Camera? pCamera, string pTitle, string pDescription)
    {
        if (!mTutPanel.IsAlive())
        {
            HideGameplayIndicator(0f);
            return false;
        }
        SetUIObjectPosition2(pAt, mTutPanel!, pMode, pCamera);
        BalloonSetup(mTutPanel!, pTitle, pDescription);
        BalloonFade(mTutPanel, true, 0.3f, 0f);
        BeginShowing();
        return true;
    }

    /// <summary>
    /// Keeps a hidden-object balloon up, one step a frame: at least 2 s while play goes on, then until "Fire1", the end of
    /// its life or the end of play; closing hides the pointer and the balloon and saves.
    /// </summary>
    public IEnumerator RemoveTutPanel()
    {
        while (mTutPanelShowing)
        {
            AnimateIndicator();
            mDelayTimer -= Time.DeltaTime;
            var aPlaying = HOGPlayHandler.GetPlayState() == HOGPlayHandler.State.Playing;
            if (!(aPlaying && mDelayTimer >= 4f)
                && (mDelayTimer <= 0f || !aPlaying || Runtime.Input.GetButtonDown("Fire1")))
            {
                HideGameplayIndicator(0.1f);
                BalloonFade(mTutPanel, false, 0.1f, 0f);
                mTutPanelShowing = false;
                SaveRecord();
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }
}
