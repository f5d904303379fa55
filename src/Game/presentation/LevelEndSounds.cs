using Game.Framework;

namespace Game.Presentation;

/// <summary>
/// The sound ids of the level-end dialogs and the one rule they share: a dialog sound plays only when the audio
/// service reports itself initialised.
/// </summary>
internal static class LevelEndSounds
{
    public const string StatsFadeIn = "sfx_level_stats_fadein";
    public const string StatsFadeOut = "sfx_level_stats_fadeout";
    public const string StarAppears = "sfx_star_appears";
    public const string ScoreScroll = "sfx_score_scroll";
    public const string TypewriterKeypress = "sfx_typewriter_keypress";
    public const string DialogAppears = SoundIds.DialogAppearsWhoosh;
    public const string DialogDisappears = SoundIds.DialogDisappearsWhoosh;
    public const string ButtonClickBig = SoundIds.UiButtonClickBig;
    public const string VictoryMusic = SoundIds.MusicVictory;

    /// <summary>Plays an effect once, when the audio service is initialised.</summary>
    public static void Play(string pSoundId)
    {
        if (AudioManager.IsInitialized()) AudioManager.PlaySfx(pSoundId);
    }
}
