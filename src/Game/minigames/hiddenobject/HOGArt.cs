namespace Game.Minigames.HiddenObject;

/// <summary>
/// The interface pictures of the hidden-object scenes and their win dialogs: one sheet, <see cref="Sheet"/>, whose
/// frames carry the names below. A sprite name as the scenes load it is <see cref="Sheet"/> + "#" + the frame's name
/// (<see cref="Of"/>). The three scenes share the sheet; each scene's own pictures are named in its manifest.
/// </summary>
public static class HOGArt
{
    /// <summary>The sheet's resource path (its picture and metadata sit beside each other under this name).</summary>
    public const string Sheet = "HiddenObjects/Interface";

    // The list and its entries.
    public const string ListPanel = "hog_list_panel";
    /// <summary>The backing of one list entry's label (the label style: text drawn over it).</summary>
    public const string EntryLabel = "hog_entry_label";
    /// <summary>The particle of the burst an entry plays when its name leaves the list.</summary>
    public const string EntryRemovalBurst = "hog_entry_burst";

    // The hint button.
    public const string HintReady = "hog_hint_ready";
    public const string HintEmpty = "hog_hint_empty";
    public const string HintGauge = "hog_hint_gauge";
    public const string HintParticle = "hog_hint_particle";
    /// <summary>The particle of the burst shown on an object still to be found.</summary>
    public const string HintBurstParticle = "hog_hint_burst";

    // The skip button.
    public const string SkipButton = "hog_skip_button";

    // The win dialog.
    public const string DialogFrame = "hog_dialog_frame";
    public const string DialogTitle = "hog_dialog_title";
    public const string Star = "hog_star";
    public const string StarBase = "hog_star_base";
    public const string BackgroundStar1 = "hog_bg_star1";
    public const string BackgroundStar2 = "hog_bg_star2";
    public const string IconWood = "hog_icon_wood";
    public const string IconIron = "hog_icon_iron";
    public const string IconStone = "hog_icon_stone";
    public const string IconGold = "hog_icon_gold";
    public const string ButtonOK = "hog_button_ok";
    public const string TrophyPanel = "hog_trophy_panel";
    public const string TrophyParticle = "hog_trophy_particle";

    // The door panel.
    public const string DoorPanel = "hog_door_panel";
    public const string LockClosed = "hog_lock_closed";
    public const string LockOpen = "hog_lock_open";
    public const string LockGlow = "hog_lock_glow";
    public const string FillBarBack = "hog_fill_back";
    public const string FillBar = "hog_fill_bar";
    public const string FillHighlight = "hog_fill_highlight";
    public const string FillFlash = "hog_fill_flash";
    public const string StarEssence = "hog_star_essence";
    public const string HitSparkle = "hog_hit_sparkle";

    /// <summary>Every frame the sheet must hold, in the order above.</summary>
    public static readonly IReadOnlyList<string> Frames =
    [
        ListPanel, EntryLabel, EntryRemovalBurst, HintReady, HintEmpty, HintGauge, HintParticle, HintBurstParticle, SkipButton,
        DialogFrame, DialogTitle, Star, StarBase, BackgroundStar1, BackgroundStar2, IconWood, IconIron, IconStone, IconGold,
        ButtonOK, TrophyPanel, TrophyParticle, DoorPanel, LockClosed, LockOpen, LockGlow, FillBarBack, FillBar, FillHighlight,
        FillFlash, StarEssence, HitSparkle,
    ];

    /// <summary>The sprite name of a frame of the sheet.</summary>
    public static string Of(string pFrame) => Sheet + HOGSceneManifestLoader.FrameSeparator + pFrame;
}
