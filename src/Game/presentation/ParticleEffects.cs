using Engine;
using Engine.Drawing;
using Engine.Pooling;

namespace Game.Presentation;

/// <summary>Small helpers of the particle players.</summary>
internal static class ParticleKit
{
    /// <summary>The particle system on an object (or below it), or null.</summary>
    public static ParticleSystem? Of(SceneObject? pObject) =>
        pObject is null || !pObject.Alive ? null : pObject.GetComponentInChildren<ParticleSystem>(pIncludeInactive: true);

    /// <summary>The start colour's red, green and blue become those of <paramref name="pColour"/>; the system keeps its own start alpha.</summary>
    public static void Tint(ParticleSystem? pSystem, Color pColour)
    {
        if (pSystem is null) return;
        pSystem.StartColor = new Color(pColour.R, pColour.G, pColour.B, pSystem.StartColor.A);
    }
}

/// <summary>A bomb's burst: three particle systems that play for <see cref="Lifetime"/> and go back to the pool.</summary>
public sealed class PEffectMatchMade : Component, IPoolable
{
    public float Lifetime = 1f;
    public SceneObject? ObjShockWave;
    public SceneObject? ObjCircularRune;
    public SceneObject? ObjSmoke;
    public SceneObject? ObjRandomRune1;
    public ParticleSystem? mPsysCircularRune;
    public ParticleSystem? mPsysSmoke;
    public ParticleSystem? mPsysRandomRune;

    public void OnSpawned()
    {
        Runtime.Pool.Despawn(Object, Lifetime);
        Init();
        mPsysCircularRune?.Play();
        mPsysSmoke?.Play();
        mPsysRandomRune?.Play();
    }

    public void OnDespawned()
    {
        mPsysCircularRune?.Stop();
        mPsysSmoke?.Stop();
        mPsysRandomRune?.Stop();
    }

    /// <summary>Fetches the three systems when they are not known yet.</summary>
    public void Init()
    {
        mPsysCircularRune ??= ParticleKit.Of(ObjCircularRune);
        mPsysSmoke ??= ParticleKit.Of(ObjSmoke);
        mPsysRandomRune ??= ParticleKit.Of(ObjRandomRune1);
    }

    public void SetColor(Color pCol)
    {
        Init();
        ParticleKit.Tint(mPsysCircularRune, pCol);
        ParticleKit.Tint(mPsysSmoke, pCol);
        ParticleKit.Tint(mPsysRandomRune, pCol);
    }

    public void SetMaterial(Material pMatCircularRune, Material pMatSmoke, Material pMatRandomRune1)
    {
        Init();
        if (mPsysCircularRune is not null) mPsysCircularRune.Material = pMatCircularRune;
        if (mPsysSmoke is not null) mPsysSmoke.Material = pMatSmoke;
        if (mPsysRandomRune is not null) mPsysRandomRune.Material = pMatRandomRune1;
    }
}

/// <summary>The shuffle's burst: its systems emit for <see cref="ShowTime"/>, then stop emitting.</summary>
public sealed class PEffectShuffle : Component, IPoolable
{
    public float ShowTime = 1f;
    public ParticleSystem[] ParticleSystems = [];
    public float mTimer;

    public void OnSpawned()
    {
        if (ParticleSystems.Length == 0) return;
        mTimer = ShowTime;
        foreach (var aSystem in ParticleSystems) aSystem.Play();
    }

    public void OnDespawned()
    {
        foreach (var aSystem in ParticleSystems) aSystem.Stop(pWithChildren: true, ParticleStopBehavior.StopEmittingAndClear);
    }

    protected override void Step()
    {
        if (mTimer <= 0f) return;
        mTimer -= Time.DeltaTime;
        if (mTimer > 0f) return;
        foreach (var aSystem in ParticleSystems) aSystem.Stop();
    }
}

/// <summary>Sparks: one system played at each spawn.</summary>
public sealed class PeffectCollision : Component, IPoolable
{
    public SceneObject? ObjParticleSystem;
    public ParticleSystem? mPsys;

    public void OnSpawned()
    {
        mPsys ??= ParticleKit.Of(ObjParticleSystem);
        mPsys?.Play();
    }

    public void OnDespawned() => mPsys?.Stop();
}
