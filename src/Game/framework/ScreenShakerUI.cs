using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Game.Framework;

/// <summary>
/// Shakes a set of interface objects together (cutscene actions), with the timing, steps and amplitudes of
/// <see cref="ScreenShakeCamNx"/> in interface units: every step moves every object's anchored position to its rest
/// position plus the same random offset and turns it about the view axis. At the end every tween of the objects is
/// cancelled and they are tweened back to rest, turned by 0.1 degrees.
/// </summary>
public sealed class ScreenShakerUI : Component
{
    private static ScreenShakerUI? sInstance;

    static ScreenShakerUI() => StaticState.Register(static () => sInstance = null);

    /// <summary>Interface units; may be set in the scene.</summary>
    public float StartAmplitude = 4f;

    /// <summary>Degrees about the view axis; may be set in the scene.</summary>
    public float RotationAmplitude = 0.5235988f;

    /// <summary>Seconds; may be set in the scene.</summary>
    public float ShakeTime = 1f;

    /// <summary>Seconds between two shake steps; may be set in the scene.</summary>
    public float ShakeInterval = 0.1f;

    /// <summary>Set in the scene: the interface objects to shake.</summary>
    public SceneObject?[] mUIObjs = Array.Empty<SceneObject?>();

    /// <summary>The objects' rectangles, recorded by <see cref="Init"/> (null entries for objects without one).</summary>
    internal RectTransform?[]? mUIObjRectTransforms;

    /// <summary>The objects' rest anchored positions, recorded by <see cref="Init"/>.</summary>
    internal Vector2[]? mUIObjPos;

    internal bool mShakeIsOn;
    internal float mShakeIntervalTimer;
    internal float mShakeTimeElapsed;

    /// <summary>0 at creation, then +1 or -1.</summary>
    internal int mRotDirection;

    /// <summary>Shake steps taken since the component was created.</summary>
    internal int mStepCount;

    /// <summary>The interface shaker made last (a later one replaces the reference), or null.</summary>
    public static ScreenShakerUI? _mInstance => sInstance is not null && sInstance.Alive ? sInstance : null;

    protected override void OnCreated() => sInstance = this;

    protected override void OnStarted() => Init();

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }

    /// <summary>Records each object's rectangle and rest anchored position.</summary>
    public void Init()
    {
        var aObjects = mUIObjs ?? Array.Empty<SceneObject?>();
        var aRects = new RectTransform?[aObjects.Length];
        var aPositions = new Vector2[aObjects.Length];
        for (var i = 0; i < aObjects.Length; i++)
        {
            var aObject = aObjects[i];
            if (!aObject.IsAlive()) continue;
            var aRect = aObject!.GetComponent<RectTransform>();
            if (aRect is null)
            {
                GenLog.LogError($"ScreenShakerUI on {Name}: {aObject.Name} is not an interface object; it does not shake.");
                continue;
            }
            aRects[i] = aRect;
            aPositions[i] = aRect.AnchoredPosition;
        }
        mUIObjRectTransforms = aRects;
        mUIObjPos = aPositions;
    }

    public void StartShake(float pStartAmplitude, float pShakeTime, float pShakeInterval)
    {
        if (HasNoObjects) return;
        StartAmplitude = pStartAmplitude;
        ShakeTime = pShakeTime;
        ShakeInterval = pShakeInterval;
        Begin();
    }

    /// <summary>Starts a shake with the stored parameters.</summary>
    public void StartShake()
    {
        if (HasNoObjects) return;
        Begin();
    }

    /// <summary>Seconds until the objects are back at rest: while on, what is left of the shake plus one interval; else 0.</summary>
    public float GetShakeTimeLeft() => mShakeIsOn ? ShakeTime - mShakeTimeElapsed + ShakeInterval : 0f;

    protected override void Step()
    {
        if (!mShakeIsOn) return;
        var aDelta = Time.DeltaTime;
        mShakeTimeElapsed += aDelta;
        mShakeIntervalTimer -= aDelta;
        if (!FrameTimers.RunOut(mShakeIntervalTimer)) return;
        if (FrameTimers.Reached(mShakeTimeElapsed, ShakeTime))
        {
            mShakeIsOn = false;
            EndShake();
            return;
        }
        mShakeIntervalTimer = ShakeInterval;
        ShakeStep();
    }

    private bool HasNoObjects => mUIObjs is null || mUIObjs.Length == 0;

    private void Begin()
    {
        // A shake asked for before the component started has no rest positions yet.
        if (mUIObjPos is null) Init();
        mShakeIntervalTimer = ShakeInterval;
        mShakeTimeElapsed = 0f;
        mShakeIsOn = true;
        ShakeStep();
    }

    private void ShakeStep()
    {
        mStepCount++;
        var aFade = 1f - ScreenShakeCamNx.ShakeProgress(mShakeTimeElapsed, ShakeTime);
        var aAmplitude = StartAmplitude * aFade;
        var aRandom = Runtime.CosmeticRandom;
        var aOffset = new Vector2(aRandom.Range(-aAmplitude, aAmplitude), aRandom.Range(-aAmplitude, aAmplitude));
        var aTurn = new Vector3(0f, 0f, ScreenShakeCamNx.NextAngle(aFade * RotationAmplitude, ref mRotDirection));
        var aSeconds = ShakeInterval / 1.15f;
        var aRects = mUIObjRectTransforms!;
        var aRest = mUIObjPos!;
        for (var i = 0; i < aRects.Length; i++)
        {
            var aRect = aRects[i];
            if (aRect is null || !aRect.Alive) continue;
            aRect.TweenAnchoredPositionTo(aRest[i] + aOffset, aSeconds).SetEase(Ease.InOutQuad);
            aRect.Object.TweenRotate(aTurn, aSeconds).SetEase(Ease.InOutQuad);
        }
    }

    private void EndShake()
    {
        var aRects = mUIObjRectTransforms;
        var aRest = mUIObjPos;
        if (aRects is null || aRest is null) return;
        var aSeconds = ShakeInterval / 1.1f;
        var aTweens = Runtime.Tweens;
        for (var i = 0; i < aRects.Length; i++)
        {
            var aRect = aRects[i];
            if (aRect is null || !aRect.Alive) continue;
            var aObject = aRect.Object;
            aTweens.CancelAll(aObject);
            aRect.TweenAnchoredPositionTo(aRest[i], aSeconds).SetEase(Ease.InOutQuad);
            aObject.TweenRotate(new Vector3(0f, 0f, 0.1f), aSeconds).SetEase(Ease.InOutQuad);
        }
    }
}
