using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Game.Framework;

namespace Game.Meta.Menu;

/// <summary>
/// A large animated menu button: a light sweep (<see cref="ShineThrough"/>) that crosses it from
/// <see cref="ShineStartPos"/> to <see cref="ShineEndPos"/> on request, and particle effects that start by themselves
/// 1 s after the button starts when <see cref="AutoPlayParticles"/> is set.
/// </summary>
public sealed class MainButton : Component
{
    /// <summary>The light-sweep image moved across the button (set in the scene).</summary>
    public Image? ShineThrough;

    /// <summary>The button's label (set in the scene).</summary>
    public Label? Text;

    /// <summary>The button's particle effects (set in the scene).</summary>
    public SceneObject?[]? ObjParticleSystems;

    public bool AutoPlayParticles = true;

    /// <summary>Anchored positions of the sweep's start and end (set in the scene).</summary>
    public Vector2 ShineStartPos, ShineEndPos;

    /// <summary>A sweep is running.</summary>
    public bool mDoShine;

    /// <summary>Seconds the running sweep still runs (its delay not counted).</summary>
    public float mShineTimer;

    protected override void OnStarted()
    {
        if (AutoPlayParticles) ToggleParticleSystems(true, 1f);
    }

    protected override void Step()
    {
        if (!mDoShine) return;
        mShineTimer -= Time.DeltaTime;
        if (FrameTimers.RunOut(mShineTimer)) mDoShine = false;
    }

    /// <summary>One light sweep over <paramref name="pTimer"/> seconds after <paramref name="pDelay"/>; ignored while one runs.</summary>
    public void ShowShine(float pTimer, float pDelay)
    {
        if (mDoShine) return;
        if (ShineThrough.IsAlive())
        {
            var aRect = RectTransform.Of(ShineThrough!.Object);
            aRect.AnchoredPosition = ShineStartPos;
            var aTween = aRect.TweenAnchoredPositionTo(ShineEndPos, pTimer).SetEase(Ease.InOutQuad);
            if (pDelay > 0.001f) aTween.SetDelay(pDelay);
        }
        mDoShine = true;
        mShineTimer = pTimer;
    }

    /// <summary>Starts or stops every effect of <see cref="ObjParticleSystems"/> after <paramref name="pDelay"/>.</summary>
    public void ToggleParticleSystems(bool pShow, float pDelay)
    {
        var aSystems = ObjParticleSystems;
        if (aSystems is null || aSystems.Length == 0) return;
        foreach (var aSystem in aSystems) StartRoutine(_ToggleParticleSystem(pShow, aSystem, pDelay));
    }

    public System.Collections.IEnumerator _ToggleParticleSystem(bool pTurnOn, SceneObject? pGobj, float pDelay) =>
        ParticleToggle.Run(pTurnOn, pGobj, pDelay);
}
