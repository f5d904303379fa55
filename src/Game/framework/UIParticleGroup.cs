using Engine;
using Engine.Drawing;

namespace Game.Framework;

/// <summary>Plays and stops a set of interface particle systems together; plays them when it starts if <see cref="PlayOnStart"/> is set.</summary>
public sealed class UIParticleGroup : Component
{
    /// <summary>Set in the scene: the particle systems, in order.</summary>
    public ParticleSystem?[]? mUIParticles;

    /// <summary>Set in the scene.</summary>
    public bool PlayOnStart;

    protected override void OnStarted()
    {
        if (PlayOnStart) Play();
    }

    public void Play()
    {
        var aSystems = mUIParticles;
        if (aSystems is null) return;
        foreach (var aSystem in aSystems)
        {
            if (aSystem is not null && aSystem.Alive) aSystem.Play();
        }
    }

    public void Stop()
    {
        var aSystems = mUIParticles;
        if (aSystems is null) return;
        foreach (var aSystem in aSystems)
        {
            if (aSystem is not null && aSystem.Alive) aSystem.Stop();
        }
    }
}
