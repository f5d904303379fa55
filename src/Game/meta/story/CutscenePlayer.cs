using Engine;
using Engine.Video;
using Game.Framework;

namespace Game.Meta.Story;

/// <summary>
/// Plays a video cutscene group of its scene-set table on an interface image. This build has the table and the choice
/// of the group; drawing the video and its sound comes with the video cutscene screens, so until then
/// <see cref="Play"/> records the group and logs that its video is not shown.
/// </summary>
public sealed class CutscenePlayer : Component
{
    /// <summary>One cutscene: its video.</summary>
    public sealed class CutsceneDataGroup
    {
        public VideoClip? mVideoClip;
    }

    /// <summary>The cutscene groups (set in the scene).</summary>
    public CutsceneDataGroup[]? Cutscenes;

    /// <summary>The group playing; -1 before any.</summary>
    public int mCurrentCutsceneIx = -1;

    /// <summary>Plays cutscene group <paramref name="pIx"/>; nothing without a table or for an index past its end.</summary>
    public void Play(int pIx)
    {
        var aGroups = Cutscenes;
        if (aGroups is null || pIx < 0 || pIx >= aGroups.Length) return;
        mCurrentCutsceneIx = pIx;
        if (aGroups[pIx]?.mVideoClip is null) return;
        GenLog.LogWarning($"{nameof(CutscenePlayer)}.Play(): cutscene group {pIx} has a video, which this build does not show yet.");
    }
}
