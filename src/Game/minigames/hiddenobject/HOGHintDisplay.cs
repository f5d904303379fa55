/*
 * Answers the hint event by moving one shared particle object onto a randomly drawn entry of the
 * handler's objects in use, then playing its particle system.
 */
using Engine;
using Engine.Drawing;
using Game.Framework;

namespace Game.Minigames.HiddenObject;

/// <summary>The hint burst: when the hint button is used, a particle burst on one object still to be found.</summary>
public sealed class HOGHintDisplay : Component
{
    public const string HintEvent = "HintButtonActivated";

    public SceneObject? HintParticleSystem;
    public HOGHandler? mScriptHogHandler;
    public ParticleSystem? mPsysHint;

    /// <summary>
    /// One delegate instance serves both registration in OnStarted and removal in OnDestroyed.
    /// </summary>
    private readonly GameEventHandler mHandler;

    public HOGHintDisplay() => mHandler = OnHint;

    protected override void OnStarted()
    {
        mPsysHint = HintParticleSystem?.GetComponent<ParticleSystem>();
        GameEventManagerNx.AddHandler(HintEvent, mHandler);
    }

    protected override void OnDestroyed() => GameEventManagerNx.RemoveHandler(HintEvent, mHandler);

    private void OnHint(GameEventNx pEvent)
    {
        // Looks the component up again when the cached one is missing or dead.
        if (mPsysHint is null || !mPsysHint.Alive) mPsysHint = HintParticleSystem?.GetComponent<ParticleSystem>();
        var aInUse = mScriptHogHandler?.mObjectsInUse;
        // An empty list leaves here, so the draw below has a candidate.
        if (aInUse is null || aInUse.Count == 0 || HintParticleSystem is null) return;
        var aTarget = aInUse[Runtime.Random.Range(0, aInUse.Count)];
        HintParticleSystem.Position = aTarget.Position;
        mPsysHint?.Play();
    }
}
