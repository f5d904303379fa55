/*
 * Drives one copy through the number in mObjData.mState. Fade(true) sets 1, where Step sends the
 * request and starts the pulse; the reply handler moves it to 2, and Step then carries it through
 * the pause (3), the flight (4) and the removal (5) to 6, where nothing more happens. Step decides
 * when a phase begins or ends, while FixedStep pulses, moves and turns the object. The id under
 * PickedIdKey must be stored before the first Step in state 1, since the request is sent once.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.Framework;

namespace Game.Minigames.HiddenObject;

/// <summary>
/// The picked copy of a hidden object: hidden until its object is found, then it pulses, asks the list for its
/// entry, flies on an arc into the entry while it shrinks and spins, fades out and has the entry removed. The pulse
/// and the flight run in the fixed step.
/// </summary>
public sealed class HOGSceneObjPicked : HOGSceneOBJI
{
    public const string PickedIdKey = "ObjectPickedID";
    public const string RequestEvent = "GetHOGListObjByID";
    public const string ReplyEvent = "TakeHOGListObjText";
    public const string RemoveEvent = "RemoveHOGListObjByID";

    /// <summary>Seconds from the end of the pulse to the flight's start.</summary>
    public const float PauseBeforeFlight = 0.4f;

    /// <summary>Seconds the flight takes.</summary>
    public const float FlightTime = 0.7f;

    /// <summary>Seconds of the fade-out at the end of the flight.</summary>
    public const float FadeOutTime = 0.1f;

    public bool mRequestedHOGListItem;
    public bool mRemovedHOGListItem;
    public SceneObject? mObjHOGListItem;
    public TextObjToFind? mHOGListItem;
    public Vector3 mTarget;
    public float mCurveMagnitude = 60f;
    public SceneObject? mTform;
    public bool mIsMoving;
    public Vector3 mStartPos;
    public Vector3 mDpos;
    public float mMoveTimeTotal;
    public float mMoveTimer;
    public int mDirX = 1;
    /// <summary>
    /// Starts above mSizeAnimTimeTotal (99 against 1), so FixedStep leaves the scale alone until
    /// state 1 sets it to 0.
    /// </summary>
    public float mSizeAnimTimer = 99f;
    public float mSizeAnimTimeTotal = 1f;
    public Vector3 mLocalScaleOrig;

    private readonly GameEventHandler mReplyHandler;
    private bool mRegistered;

    public HOGSceneObjPicked() => mReplyHandler = OnTakeHOGListObjText;

    protected override void OnEnabled()
    {
        if (mRegistered) return;
        mRegistered = true;
        GameEventManagerNx.AddHandler(ReplyEvent, mReplyHandler);
    }

    protected override void OnDestroyed()
    {
        if (mRegistered) GameEventManagerNx.RemoveHandler(ReplyEvent, mReplyHandler);
    }

    public override void Fade(bool pFadeIn, float pFadeTimer, float pDelay)
    {
        if (pFadeIn)
        {
            Object.TweenAlphaTo(1f, pFadeTimer).SetDelay(pDelay);
            mObjData.mState = 1;
            mObjData.mStateTimer = pFadeTimer + 1f;
            return;
        }
        // Stops a scale or alpha tween still running, so that it cannot work against the fade-out.
        Runtime.Tweens.CancelAll(Object);
        var aObject = Object;
        aObject.TweenAlphaTo(0f, pFadeTimer).SetDelay(pDelay).OnComplete(() => aObject.SetActive(false));
    }

    private void OnTakeHOGListObjText(GameEventNx pEvent)
    {
        if (pEvent.mEventData is not object?[] { Length: >= 2 } aData || aData[0] is not string aId) return;
        // Every registered copy hears the same event, so the id picks out the one concerned; from
        // state 2 on, a second reply is ignored.
        if (mObjData.mState != 1 || aId != GetUserData(PickedIdKey)) return;
        // An entry of another type gives null: the state still advances, and FlightTarget falls
        // back to the copy's own place.
        mHOGListItem = aData[1] as TextObjToFind;
        mObjHOGListItem = mHOGListItem?.Object;
        mObjData.mState += 1;
    }

    protected override void Step()
    {
        var aDt = Time.DeltaTime;
        switch (mObjData.mState)
        {
            case 1:
                // State 1 lasts until the reply arrives, possibly many steps; without the flag
                // each would repeat the request and restart the pulse from a scale already shrunk.
                if (mRequestedHOGListItem) break;
                mRequestedHOGListItem = true;
                GameEventManagerNx.EnqueueEvent(RequestEvent, new object[] { GetUserData(PickedIdKey) });
                mLocalScaleOrig = Object.LocalScale;
                mSizeAnimTimer = 0f;
                break;
            case 2:
                mObjData.mStateTimer -= aDt;
                // The pulse's end, not mStateTimer, ends this state: FixedStep writes LocalScale
                // until then and would fight the flight's scale tween.
                if (mSizeAnimTimer < mSizeAnimTimeTotal) break;
                mObjData.mState = 3;
                mObjData.mStateTimer = PauseBeforeFlight;
                break;
            case 3:
                mObjData.mStateTimer -= aDt;
                if (mObjData.mStateTimer > 0f) break;
                mObjData.mState = 4;
                mObjData.mStateTimer = FlightTime;
                BeginMovement(FlightTarget(), mObjData.mStateTimer);
                break;
            case 4:
                mObjData.mStateTimer -= aDt;
                if (mObjData.mStateTimer > 0f) break;
                mObjData.mState = 5;
                Fade(false, FadeOutTime, 0f);
                break;
            case 5:
                if (!mRemovedHOGListItem)
                {
                    mRemovedHOGListItem = true;
                    GameEventManagerNx.EnqueueEvent(RemoveEvent, new object[] { GetUserData(PickedIdKey) });
                }
                // The timer is already at or below 0 when state 4 ends, so the removal is sent and
                // state 6 reached in the same step.
                mObjData.mStateTimer -= aDt;
                if (mObjData.mStateTimer <= 0f) mObjData.mState = 6;
                break;
        }
    }

    /// <summary>The list entry's pivot in world coordinates (interface and world line up); the copy's own place without an entry.</summary>
    private Vector3 FlightTarget() => mObjHOGListItem.IsAlive() ? mObjHOGListItem!.Position : Object.Position;

    /// <summary>Starts the flight to <paramref name="pTarget"/> over <paramref name="pTime"/> seconds, shrinking to a sixth.</summary>
    public void BeginMovement(Vector3 pTarget, float pTime)
    {
        if (mTform is null) Init();
        mTarget = pTarget;
        mStartPos = Object.Position;
        // A velocity, divided by pTime, which must therefore be above 0: 350 units over 0.7 s give
        // 500 units per second.
        mDpos = (mTarget - mStartPos) / pTime;
        Object.TweenScale(new Vector3(1f / 6f, 1f / 6f, 1f / 6f), pTime);
        mIsMoving = true;
        mMoveTimer = 0f;
        mMoveTimeTotal = pTime;
    }

    private void Init()
    {
        mTform = Object;
        mDirX = 1;
    }

    protected override void FixedStep()
    {
        var aDt = Time.FixedDeltaTime;
        if (mSizeAnimTimer < mSizeAnimTimeTotal)
        {
            mSizeAnimTimer += aDt;
            if (mSizeAnimTimer >= mSizeAnimTimeTotal)
            {
                Object.LocalScale = mLocalScaleOrig;
            }
            else
            {
                // Two cosine waves between full size and 0.84: with a total of 1 s the factor is 1
                // at 0 s, 0.84 at 0.25 s and 1 again at 0.5 s.
                var aPulse = 0.92f + 0.08f * MathF.Cos(2f * 2f * MathF.PI * mSizeAnimTimer / mSizeAnimTimeTotal);
                Object.LocalScale = mLocalScaleOrig * aPulse;
            }
        }
        if (!mIsMoving) return;
        mMoveTimer += aDt;
        if (mMoveTimeTotal <= mMoveTimer)
        {
            mIsMoving = false;
            Object.Position = mTarget;
            return;
        }
        var aT = mMoveTimer;
        var aS = MathF.Sin(MathF.PI * aT / mMoveTimeTotal);
        // The sine is 0 at both ends and 1 halfway, so the arc meets start and target; at 0.35 s
        // of 0.7 the copy is 60 units left of and 60 above the straight line.
        var aSide = aS * mCurveMagnitude * mDirX;
        Object.Position = mStartPos + mDpos * aT + new Vector3(-aSide, aSide, 0f);
        var aAngles = Object.LocalEulerAngles;
        // Two turns a second, so about 504 degrees over a flight of 0.7 s.
        Object.LocalEulerAngles = aAngles with { Z = aAngles.Z + 2f * aDt * 360f };
    }
}
