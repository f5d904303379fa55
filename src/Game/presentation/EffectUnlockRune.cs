using System.Numerics;
using Engine;
using Engine.Tweening;
using Game.Match3;

namespace Game.Presentation;

/// <summary>
/// The rune-lock filler: a rune (or holy water) flying to its lock square at a set speed. 0.2 s after it lands it
/// raises <see cref="EventToFireOnEnd"/> with <see cref="RuneLockID"/> on the match-3 bus; the board's handler of that
/// event ("RuneLockCounterReduce" on the scene's template) is what lowers the lock counters.
/// </summary>
public sealed class EffectUnlockRune : EffectFlight
{
    /// <summary>The event raised after landing; empty raises nothing.</summary>
    public string EventToFireOnEnd = string.Empty;

    public int RuneLockID = -1;
    public bool DisplayParticleSystem;
    public bool mCurveAlongX = true;
    public float mCurveMagToUse;

    /// <summary>Seconds from the landing to the event.</summary>
    public const float EventDelay = 0.2f;

    private Action? mRaiseEnd;
    private Match3EventHandler? mBus;

    protected override float FullScale => 0.3f;
    protected override bool ScaleAfterDelay => true;
    protected override bool PlaysParticles => DisplayParticleSystem;
    protected override bool SwingAlongX => mCurveAlongX;
    protected override float SwingSize => mCurveMagToUse;
    protected override bool Turns => false;

    public override void Init()
    {
        base.Init();
        mCurveAlongX = true;
        mCurveMagToUse = mCurveMagnitude;
    }

    /// <summary>A flight at <paramref name="pSpeed"/> units per second; the swing runs across the longer axis, smaller for a short flight.</summary>
    public void BeginMovementS(Vector3 pTarget, float pSpeed, float pDelay)
    {
        mTarget = pTarget;
        mStartPos = Object.Position;
        var aDistance = pTarget - mStartPos;
        var aLength = aDistance.Length();
        SetFlight(aDistance, pSpeed > 0f ? aLength / pSpeed : 0f);
        mCurveAlongX = MathF.Abs(aDistance.Y) > MathF.Abs(aDistance.X);
        mCurveMagToUse = aLength < FullSwingDistance ? mCurveMagnitude * aLength / FullSwingDistance : mCurveMagnitude;
        mMoveTimer = -pDelay;
    }

    protected override void OnLanded() { }

    protected override void OnLiving()
    {
        Object.TweenScale(new Vector3(0.32f, 0.32f, 0.32f), 0.1f).SetEase(Ease.InBack);
        Fade(false, 0.3f, 0.1f);
        mSpriteAnim?.FinishAnimating();
        // The bus of the board the flight landed on: a board gone in the meantime hears nothing.
        mBus = Match3EventHandler._mInstance;
        Invoke(EventDelay, mRaiseEnd ??= RaiseEnd);
    }

    private void RaiseEnd()
    {
        var aBus = mBus;
        mBus = null;
        if (string.IsNullOrEmpty(EventToFireOnEnd) || aBus is null || !aBus.Alive || !ReferenceEquals(aBus, Match3EventHandler._mInstance)) return;
        aBus._EnqueueEvent(EventToFireOnEnd, RuneLockID);
    }
}
