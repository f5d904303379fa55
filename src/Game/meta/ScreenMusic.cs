using Engine;
using Game.Framework;

namespace Game.Meta;

/// <summary>
/// The music rule of the story screens (map, village, tower, cutscenes): a screen plays its own track once when it is
/// not playing, fades it in over 0.5 s, and plays it again 20 s after it ends. While the host cannot sound yet (a
/// browser before the player's first press) nothing is started, so the track begins at the first press instead of
/// passing in silence and counting as played.
/// </summary>
public static class ScreenMusic
{
    /// <summary>Seconds between the end of a screen's track and its next play.</summary>
    public const float ReplayAfter = 20f;

    /// <summary>Seconds a screen's track fades in over.</summary>
    public const float FadeIn = 0.5f;

    /// <summary>
    /// One frame of the rule for <paramref name="pSoundID"/>: true when the track was started this frame.
    /// <paramref name="pCountdown"/> is the screen's own counter (0 at the screen's start).
    /// </summary>
    public static bool Keep(Runtime pRuntime, string pSoundID, ref float pCountdown, float pDeltaTime)
    {
        if (!pRuntime.Audio.Unlocked) return false;
        if (AudioManager.IsPlaying(pSoundID)) return false;
        var aRunsOut = pCountdown - pDeltaTime <= 0f;
        AudioManager.KeepPlaying(pSoundID, ref pCountdown, pDeltaTime, ReplayAfter);
        return aRunsOut;
    }
}
