using Engine;
using Game.Meta.Story;

namespace Game.Framework;

/// <summary>Starts cutscene group 0 of its <see cref="mCutscenePlayer"/> when its scene starts.</summary>
public sealed class StartVideoPlay : Component
{
    /// <summary>The player whose first group is played (set in the scene).</summary>
    public CutscenePlayer? mCutscenePlayer;

    protected override void OnStarted()
    {
        if (mCutscenePlayer.IsAlive()) mCutscenePlayer!.Play(0);
    }
}
