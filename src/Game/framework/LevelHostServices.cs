using Engine;
using Game.Match3;

namespace Game.Framework;

/// <summary>
/// The level host's calls into the services that stand on top of a level and are built after it: the tutorial
/// service, the visual-effect service, the event-driven sound player, the HUD, the win and lose dialogs and the
/// one-time skip-fireworks offer. Each service connects its own operation here when it exists; an unconnected call
/// does nothing, so a level plays (and is decided) without them.
/// </summary>
public static class LevelHostServices
{
    /// <summary>A listener's <c>AddRemoveHandlers(add, bus name, event names)</c>.</summary>
    public delegate void EventLists(bool pAdd, string pHandlerType, List<string> aEvents);

    /// <summary>The win dialog's <c>Show(stars, score, fade time, level, high score)</c>.</summary>
    public delegate void WinDialogShow(int pStars, int pScore, float pFadeTime, int pLevel, int pHighScore);

    /// <summary>A panel's <c>Fade(fade in, seconds, delay)</c>.</summary>
    public delegate void PanelFade(bool pFadeIn, float pTimer, float pDelay);

    public static EventLists? TutorialLists;
    public static EventLists? VisualEffectLists;
    public static EventLists? SoundLists;

    /// <summary>The tutorial service's help on or off.</summary>
    public static Action<bool>? TutorialToggleHelp;

    /// <summary>The HUD's set-up for a level.</summary>
    public static Action<LevelData>? HudInit;

    /// <summary>The HUD's updating on or off (two switches: the counters and the power buttons).</summary>
    public static Action<bool, bool>? HudToggleUpdating;

    /// <summary>The HUD slides out.</summary>
    public static Action? HudFadeOut;

    public static WinDialogShow? WinDialogShowHook;
    public static PanelFade? WinDialogFade;
    public static PanelFade? LoseDialogFade;

    /// <summary>The lose dialog's title term ("UI_OutOfMoves", "UI_OutOfTime"; "" for none).</summary>
    public static Action<string>? LoseDialogSetup;

    public static PanelFade? FireworksSkipperFade;

    /// <summary>
    /// The visual-effect service makes up to the given number of its effects' copies ahead; true while more are
    /// missing. The level host calls it a frame at a time while it waits to make a match-3 board, once the board's
    /// own parts (and its art) are made.
    /// </summary>
    public static Func<int, bool>? EffectsAhead;

    /// <summary>Whether the player has chosen to leave the level through the pause menu (the switch to the menu is on its way).</summary>
    public static Func<bool>? HudLeaving;

    static LevelHostServices() => StaticState.Register(static () =>
    {
        TutorialLists = null;
        VisualEffectLists = null;
        SoundLists = null;
        TutorialToggleHelp = null;
        HudInit = null;
        HudToggleUpdating = null;
        HudFadeOut = null;
        WinDialogShowHook = null;
        WinDialogFade = null;
        LoseDialogFade = null;
        LoseDialogSetup = null;
        FireworksSkipperFade = null;
        HudLeaving = null;
        EffectsAhead = null;
    });
}
