namespace Game.Framework;

/// <summary>
/// Every sound id the game plays, in one place. Each is the name of a clip in "Audio/Clips.json" (a test holds the
/// manifest, this list and every "sfx_", "ui_" and "voice_" text in the game's code to each other).
/// </summary>
public static class SoundIds
{
    // Music (the Music group).
    public const string MusicMenu = "menu";
    public const string MusicMap = "map";
    public const string MusicVillage = "village";
    public const string MusicLoading = "Loading";
    public const string MusicVictory = "VictoryMusic";
    public const string MusicCutscene = "cutscene";
    public const string GameMusic1 = "GameMusic1";
    public const string GameMusic2 = "GameMusic2";
    public const string GameMusic3 = "GameMusic3";
    public const string GameMusic4 = "GameMusic4";
    public const string MusicConversation = "conversation";
    public const string MusicJigsaw = "jigsaw";
    public const string MusicHiddenObjects = "hog";
    public const string MusicCredits = "credits";
    public const string MusicGodRoom = "GodRoom";
    public const string MusicFestival = "Festival";

    // Interface sounds (the UI group).
    public const string UiButtonClickSmall = "ui_button_click_small";
    public const string UiButtonClickBig = "ui_button_click_big";
    public const string UiCheckBoxClick = "ui_check_box_click";
    public const string UiSfxVolTest = "ui_sfx_vol_test";

    // Effects (the Sfx group): dialogs, level flow and achievements.
    public const string DialogAppearsWhoosh = "sfx_dialog_appears_whoosh";
    public const string DialogDisappearsWhoosh = "sfx_dialog_disappears_whoosh";
    public const string AchievementAppears = "sfx_achievement_appears";
    public const string LevelStart = "sfx_level_start";
    public const string LevelComplete = "sfx_LevelComplete";
    public const string GameOver = "sfx_game_over";
    public const string BoardSlideIn = "sfx_board_slidein";
    public const string BoardSlideOut = "sfx_board_slideout";

    // Effects: matches and chains.
    public const string Combine1 = "sfx_combine1";
    public const string Combine2 = "sfx_combine2";
    public const string Combine3 = "sfx_combine3";
    public const string CombineAnyStone = "sfx_combine_anystone";
    public const string CombineChain1 = "sfx_combine_chain1";
    public const string CombineChain2 = "sfx_combine_chain2";
    public const string CombineChain3 = "sfx_combine_chain3";
    public const string MaxChain = "sfx_max_chain";
    public const string CombineAll = "sfx_combine_all";

    // Effects: special runes and their effects.
    public const string Bomb = "sfx_bomb";
    public const string BombBig = "sfx_bomb_big";
    public const string ColourDestroyer = "sfx_colour_destroyer";
    public const string WhooshRowColDestroyer2 = "sfx_whoosh_rowcol_destroyer2";
    public const string FireworksExplo1 = "sfx_fireworks_explo_1";
    public const string FireworksExplo2 = "sfx_fireworks_explo_2";
    public const string FireworksLaunch = "sfx_fireworks_launch";
    public const string FootstepsGround = "sfx_footsteps_ground";

    // Effects: squares.
    public const string SquareFlippedDestroyer = "sfx_square_flipped_destroyer";
    public const string StoneUnchained = "sfx_stone_unchained";
    public const string MagicDust = "sfx_magic_dust";
    public const string WhooshSmall = "sfx_whoosh_small";
    public const string UnlockTile = "sfx_unlock_tile";
    public const string MagicHappens = "sfx_magic_happens";
    public const string FireBreath = "sfx_firebreath";
    public const string SpearThrowerTriggered = "sfx_spearthrower_triggered";
    public const string SpearLaunch = "sfx_spear_launch";

    // Effects: powers.
    public const string ActivateTrident = "sfx_activate_trident";
    public const string TridentCharged = "sfx_trident_charged";
    public const string TridentDestroysStone = "sfx_trident_destroys_stone";
    public const string ShuffleClicked = "sfx_shuffle_clicked";
    public const string ShuffleCharged = "sfx_shuffle_charged";
    public const string ShuffleUsed = "sfx_shuffle_used";

    // Effects: runes on the board.
    public const string GemClicked = "sfx_gem_clicked";
    public const string SwapFailed = "sfx_swap_failed";
    public const string ShineSwoosh = "sfx_shine_swoosh";

    // Effects: mini-games.
    public const string ObjectPickup = "sfx_ObjectPickup";
    public const string SwapHint = "sfx_swap_hint";
    public const string CannotDo = "sfx_cannot_do";
    public const string JigsawDrop = "sfx_jigsaw_drop";
    public const string JigsawPlaceSuccess = "sfx_jigsaw_placesuccess";
    public const string JigsawClick = "sfx_jigsaw_click";

    /// <summary>A piece or block taken in hand (the "MiniGames" scene plays it as a sliding block starts to move).</summary>
    public const string JigsawGrab = "sfx_jigsaw_grab";
    public const string SliderMoveFailed = "sfx_slider_move_failed";
    public const string SimplePipePick = "sfx_simplepipe_pick";
    public const string SimplePipePlace = "sfx_simplepipe_place";

    // Effects: level-end dialogs and the story.
    public const string LevelStatsFadeIn = "sfx_level_stats_fadein";
    public const string LevelStatsFadeOut = "sfx_level_stats_fadeout";
    public const string StarAppears = "sfx_star_appears";

    /// <summary>The count-up of a score or a reward; played looped until the count ends.</summary>
    public const string ScoreScroll = "sfx_score_scroll";
    public const string TypewriterKeypress = "sfx_typewriter_keypress";
    public const string ThudLow01 = "sfx_thud_low_01";
    public const string Magic01 = "sfx_magic_01";

    // Effects: the hidden-object win dialog's door panel.
    public const string FillBar = "sfx_fill_bar";
    public const string MagicalHit = "sfx_magical_hit";
    public const string DoorOpens = "sfx_door_opens";
    // Effects: the story screens (map, village, village dialogues).
    public const string MenuBarSlidesIn = "sfx_menu_bar_slides_in";
    public const string MagicBuildingRepair = "sfx_MagicBuildingRepair";
    public const string VillageEarthquake = "sfx_village_earthquake";
    public const string UiDialogAdvance = "ui_dialog_advance";

    /// <summary>A tutorial balloon popping up.</summary>
    public const string HelpBalloonPopup = "sfx_help_balloon_popup";

    // Voiced jingles (without words) of a won and a lost level.
    public const string VoiceLevelComplete = "voice_level_complete";
    public const string VoiceGameOver = "voice_game_over";

    /// <summary>The level music tracks, in the order they take turns.</summary>
    public static readonly IReadOnlyList<string> GameMusic = [GameMusic1, GameMusic2, GameMusic3, GameMusic4];

    /// <summary>Every sound id above.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        MusicMenu, MusicMap, MusicVillage, MusicLoading, MusicVictory, MusicCutscene,
        GameMusic1, GameMusic2, GameMusic3, GameMusic4,
        MusicConversation, MusicJigsaw, MusicHiddenObjects, MusicCredits, MusicGodRoom, MusicFestival,
        UiButtonClickSmall, UiButtonClickBig, UiCheckBoxClick, UiSfxVolTest,
        DialogAppearsWhoosh, DialogDisappearsWhoosh, AchievementAppears, LevelStart, LevelComplete, GameOver,
        BoardSlideIn, BoardSlideOut,
        Combine1, Combine2, Combine3, CombineAnyStone, CombineChain1, CombineChain2, CombineChain3, MaxChain, CombineAll,
        Bomb, BombBig, ColourDestroyer, WhooshRowColDestroyer2, FireworksExplo1, FireworksExplo2,
        SquareFlippedDestroyer, StoneUnchained, MagicDust, WhooshSmall, UnlockTile, MagicHappens, FireBreath,
        SpearThrowerTriggered, SpearLaunch,
        ActivateTrident, TridentCharged, TridentDestroysStone, ShuffleClicked, ShuffleCharged, ShuffleUsed,
        GemClicked, SwapFailed, ShineSwoosh,
        ObjectPickup, SwapHint, CannotDo, JigsawDrop, JigsawPlaceSuccess, JigsawClick, SliderMoveFailed,
        SimplePipePick, SimplePipePlace,
        JigsawGrab,
        LevelStatsFadeIn, LevelStatsFadeOut, StarAppears, ScoreScroll, TypewriterKeypress, ThudLow01, Magic01,
        FillBar, MagicalHit, DoorOpens,
        VoiceLevelComplete, VoiceGameOver,
        FireworksLaunch, FootstepsGround,
        MenuBarSlidesIn, MagicBuildingRepair, VillageEarthquake, UiDialogAdvance,
        HelpBalloonPopup,
    ];
}
