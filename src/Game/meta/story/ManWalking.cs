using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;
using Game.Framework;

namespace Game.Meta.Story;

/// <summary>
/// The figure that walks in a cutscene: a sprite walk cycle, and a walk along <see cref="WalkPath"/> one linear step
/// per <see cref="WalkTimePerStep"/>, smaller the higher it stands (its depth), fading out as its last step begins.
/// It answers the cutscene's actions "fadein", "fadeout", "startwalk" and "endwalk" sent to "walker".
/// </summary>
public sealed class ManWalking : Component
{
    public const string ActionTarget = "walker";

    /// <summary>|local y| at which the figure has its full scale.</summary>
    public const float FullScaleY = 352f;

    /// <summary>The smallest depth scale factor: the figure never shrinks to nothing or turns over.</summary>
    public const float MinDepthScale = 0.05f;

    public Sprite?[] WalkingSprites = [];
    public float TimePerFrame = 0.1f;
    public Vector3[] WalkPath = [];
    public float WalkTimePerStep = 1f;

    public bool mWalkAnimPlaying = true;
    public float mWalkAnimTimer;
    public int mCurIx;
    public SpriteRenderer? mRend;
    public bool mWalking;
    public int mWalkIx;
    public float mWalkTimer;
    public Vector3 mLocalScaleOld = Vector3.One;

    private readonly GameEventHandler mOnEvent;

    public ManWalking() => mOnEvent = OnEvent;

    protected override void OnStarted()
    {
        mWalkAnimTimer = TimePerFrame;
        mRend = GetComponent<SpriteRenderer>();
        GameEventManagerNx.AddHandler(CutsceneHandler.ExecuteActionEvent, mOnEvent);
    }

    protected override void OnDestroyed() => GameEventManagerNx.RemoveHandler(CutsceneHandler.ExecuteActionEvent, mOnEvent);

    protected override void Step()
    {
        var aDelta = Time.DeltaTime;
        if (mWalkAnimPlaying && WalkingSprites.Length > 0)
        {
            mWalkAnimTimer -= aDelta;
            if (FrameTimers.RunOut(mWalkAnimTimer))
            {
                mWalkAnimTimer = TimePerFrame;
                mCurIx = (mCurIx + 1) % WalkingSprites.Length;
                if (mRend is not null) mRend.Sprite = WalkingSprites[mCurIx];
            }
        }
        if (!mWalking) return;
        mWalkTimer -= aDelta;
        if (FrameTimers.RunOut(mWalkTimer) && mWalkIx < WalkPath.Length)
        {
            Runtime.Tweens.CancelAll(Object);
            Object.TweenMoveLocal(WalkPath[mWalkIx], WalkTimePerStep);
            mWalkIx++;
            mWalkTimer = WalkTimePerStep;
            if (mWalkIx >= WalkPath.Length)
            {
                mWalkAnimPlaying = false;
                mWalking = false;
                Fade(false, 0.1f, 0f);
            }
        }
        Object.LocalScale = mLocalScaleOld * DepthScale(Object.LocalPosition.Y);
    }

    /// <summary>The depth scale factor at local height <paramref name="pY"/>: 1 at |y| 352, 0.5 at 262, never below <see cref="MinDepthScale"/>.</summary>
    public static float DepthScale(float pY) => MathF.Max(MinDepthScale, 1f - (FullScaleY - MathF.Abs(pY)) / 180f);

    /// <summary>Tweens the figure's alpha to 1 or 0 over <paramref name="pFadeTime"/> after <paramref name="pDelay"/>.</summary>
    public void Fade(bool pFadeIn, float pFadeTime, float pDelay) =>
        Object.TweenAlphaTo(pFadeIn ? 1f : 0f, pFadeTime).SetDelay(pDelay);

    /// <summary>Starts (from the path's first point, at the next frame, with footsteps 0.5 s later) or stops the walk.</summary>
    public void ToggleWalk(bool pTurnOn)
    {
        mWalking = pTurnOn;
        if (!pTurnOn) return;
        mWalkIx = 0;
        mWalkTimer = 0f;
        mLocalScaleOld = Object.LocalScale;
        AudioManager.PlaySfx(SoundIds.FootstepsGround, -1, 0.5f);
    }

    public void ToggleWalkAnim(bool pTurnOn) => mWalkAnimPlaying = pTurnOn;

    private void OnEvent(GameEventNx pEvent)
    {
        if (pEvent.mEventData is not object?[] { Length: >= 2 } aArgs || aArgs[0] is not string aName) return;
        if (aArgs[1] is not ActionTarget) return;
        switch (aName)
        {
            case "fadein":
                Fade(true, 0.1f, 0f);
                mWalkTimer = 0.2f;
                break;
            case "fadeout":
                Fade(false, 0.1f, 0f);
                break;
            case "startwalk":
                ToggleWalk(true);
                ToggleWalkAnim(true);
                break;
            case "endwalk":
                ToggleWalkAnim(false);
                ToggleWalk(false);
                break;
        }
    }
}
