using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Tweening;

namespace Game.Framework;

/// <summary>
/// Shakes the camera (the visual-effect service starts it for big board effects). Every <see cref="ShakeInterval"/>
/// the camera is tweened to a random offset from its rest position, within an amplitude that falls from
/// <see cref="StartAmplitude"/> to 0 along a square-root curve over <see cref="ShakeTime"/>, and turned about the view
/// axis by an angle (degrees) of alternating sign that falls the same way from <see cref="RotationAmplitude"/>; at the
/// end it is tweened back to rest. The offsets come from the cosmetic random stream, so that shakes never shift the
/// draws play depends on.
/// </summary>
public sealed class ScreenShakeCamNx : Component
{
    private static ScreenShakeCamNx? sInstance;

    static ScreenShakeCamNx() => StaticState.Register(static () => sInstance = null);

    /// <summary>World units; may be set in the scene.</summary>
    public float StartAmplitude = 4f;

    /// <summary>Degrees about the view axis; may be set in the scene.</summary>
    public float RotationAmplitude = 0.5235988f;

    /// <summary>Seconds; may be set in the scene.</summary>
    public float ShakeTime = 1f;

    /// <summary>Seconds between two shake steps; may be set in the scene.</summary>
    public float ShakeInterval = 0.1f;

    /// <summary>Set in the scene: the camera to shake (without one, the camera on this object or the main camera).</summary>
    public Camera? MainCam;

    /// <summary>The camera's rest position, recorded when the component is created.</summary>
    internal Vector3 mOldCameraPos;

    internal bool mShakeIsOn;
    internal float mShakeIntervalTimer;
    internal float mShakeTimeElapsed;

    /// <summary>0 at creation, then +1 or -1.</summary>
    internal int mRotDirection;

    /// <summary>Shake steps taken since the component was created.</summary>
    internal int mStepCount;

    /// <summary>The camera shaker made last (a later one replaces the reference), or null.</summary>
    public static ScreenShakeCamNx? _mInstance => sInstance is not null && sInstance.Alive ? sInstance : null;

    protected override void OnCreated()
    {
        sInstance = this;
        if (!MainCam.IsAlive())
        {
            MainCam = GetComponent<Camera>() ?? Runtime.Drawing.MainCamera;
            if (MainCam is null) GenLog.LogError($"ScreenShakeCamNx on {Name}: MainCam is not set and there is no camera; nothing shakes.");
            else GenLog.LogWarning($"ScreenShakeCamNx on {Name}: MainCam is not set; shaking {MainCam.Name}.");
        }
        if (MainCam is not null) mOldCameraPos = MainCam.Object.Position;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }

    public void StartShake(float pStartAmplitude, float pShakeTime, float pShakeInterval, float pRotAmplitude)
    {
        StartAmplitude = pStartAmplitude;
        ShakeTime = pShakeTime;
        ShakeInterval = pShakeInterval;
        if (pRotAmplitude > 0f) RotationAmplitude = pRotAmplitude;
        StartShake();
    }

    /// <summary>Starts a shake with the stored parameters.</summary>
    public void StartShake()
    {
        mShakeIntervalTimer = ShakeInterval;
        mShakeTimeElapsed = 0f;
        mShakeIsOn = true;
        ShakeStep();
    }

    /// <summary>Seconds until the camera is back at rest: while on, what is left of the shake plus one interval; else 0.</summary>
    public float GetShakeTimeLeft() => mShakeIsOn ? ShakeTime - mShakeTimeElapsed + ShakeInterval : 0f;

    public static void StartShakeS(float pStartAmplitude, float pShakeTime, float pShakeInterval, float pRotAmplitude) =>
        _mInstance?.StartShake(pStartAmplitude, pShakeTime, pShakeInterval, pRotAmplitude);

    public static float GetShakeTimeLeftS() => _mInstance?.GetShakeTimeLeft() ?? 0f;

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

    private void ShakeStep()
    {
        mStepCount++;
        var aFade = 1f - ShakeProgress(mShakeTimeElapsed, ShakeTime);
        var aAmplitude = StartAmplitude * aFade;
        var aRandom = Runtime.CosmeticRandom;
        var aX = aRandom.Range(-aAmplitude, aAmplitude);
        var aY = aRandom.Range(-aAmplitude, aAmplitude);
        var aAngle = NextAngle(aFade * RotationAmplitude, ref mRotDirection);
        var aCamera = MainCam;
        if (!aCamera.IsAlive()) return;
        var aSeconds = ShakeInterval / 1.15f;
        var aObject = aCamera!.Object;
        aObject.TweenMove(mOldCameraPos + new Vector3(aX, aY, 0f), aSeconds).SetEase(Ease.InOutQuad);
        aObject.TweenRotate(new Vector3(0f, 0f, aAngle), aSeconds).SetEase(Ease.InOutQuad);
    }

    private void EndShake()
    {
        var aCamera = MainCam;
        if (!aCamera.IsAlive()) return;
        var aSeconds = ShakeInterval / 1.1f;
        var aObject = aCamera!.Object;
        aObject.TweenMove(mOldCameraPos, aSeconds).SetEase(Ease.InOutQuad);
        aObject.TweenRotate(Vector3.Zero, aSeconds).SetEase(Ease.InOutQuad);
    }

    /// <summary>k = √(elapsed / shake time), from 0 at the start to 1 at the end (1 for a shake of no length).</summary>
    internal static float ShakeProgress(float pElapsed, float pShakeTime) =>
        pShakeTime > 0f ? MathF.Sqrt(Math.Clamp(pElapsed / pShakeTime, 0f, 1f)) : 1f;

    /// <summary>The turn of one step: its sign alternates from step to step, starting with the sign of <paramref name="pAngle"/>.</summary>
    internal static float NextAngle(float pAngle, ref int pDirection)
    {
        switch (pDirection)
        {
            case 0:
                pDirection = pAngle < 0f ? -1 : 1;
                return pAngle;
            case 1:
                pDirection = -1;
                return -pAngle;
            default:
                pDirection = 1;
                return pAngle;
        }
    }
}
