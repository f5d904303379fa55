using System.Collections;
using Engine;
using Engine.Drawing;
using Game.Framework;

namespace Game.Meta.Menu;

/// <summary>
/// Starts or stops the particle effect on one object after a delay: an interface particle group is played or stopped;
/// otherwise a plain particle system is played, or stopped with its particles cleared. The main menu and
/// <see cref="MainButton"/> run it as a routine per effect.
/// </summary>
public static class ParticleToggle
{
    public static IEnumerator Run(bool pTurnOn, SceneObject? pGobj, float pDelay)
    {
        if (pDelay > float.Epsilon) yield return Wait.Seconds(pDelay);
        if (!pGobj.IsAlive()) yield break;
        var aGroup = pGobj!.GetComponent<UIParticleGroup>();
        if (aGroup is not null)
        {
            if (pTurnOn) aGroup.Play();
            else aGroup.Stop();
            yield break;
        }
        var aSystem = pGobj.GetComponent<ParticleSystem>();
        if (aSystem is null) yield break;
        if (pTurnOn) aSystem.Play();
        else aSystem.Stop(true, ParticleStopBehavior.StopEmittingAndClear);
    }
}
