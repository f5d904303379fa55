using Engine;
using Game.Framework;

namespace Game.Minigames;

/// <summary>
/// Stands in for the tutorial service's board-game cue until that service exists: when a board game raises
/// "PlayStartsForMiniGame" with its name, it finds the help panel "Panel_HelpMinigamesScript" under the scene's
/// "TutorialUIElements" (where the service's scene hook looks for it) and asks it to show that game's help. The
/// tutorial service takes this over and this component goes.
/// </summary>
public sealed class MiniGameHelpCue : Component
{
    public const string CueEvent = "PlayStartsForMiniGame";

    private GameEventHandler? mHandler;

    protected override void OnStarted()
    {
        mHandler ??= EventHandler;
        GameEventManagerNx.AddHandler(CueEvent, mHandler);
    }

    protected override void OnDestroyed()
    {
        if (mHandler is not null) GameEventManagerNx.RemoveHandler(CueEvent, mHandler);
    }

    public void EventHandler(GameEventNx pEvent)
    {
        if (pEvent.mEventType != CueEvent || pEvent.mEventData is not string aGame) return;
        var aPanel = Object.Find(MiniGameHelp.PanelName)?.GetComponent<MiniGameHelp>();
        if (aPanel is null)
        {
            GenLog.LogError($"MiniGameHelpCue.EventHandler(): no {MiniGameHelp.PanelName} under {Object.Name}; no help is shown for {aGame}.");
            return;
        }
        aPanel.ShowHelp(aGame);
    }
}
