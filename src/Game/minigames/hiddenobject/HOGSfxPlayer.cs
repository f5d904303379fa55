/*
 * Turns five game events into sounds and music changes. OnStarted registers one handler for each
 * name in sEvents, OnEvent branches on the event's name, and OnDestroyed removes the same
 * registrations. The music's name passes through the player's save data: PlayBegins stores it
 * there, and PlayerWon reads it back to know which music to fade.
 */
using Engine;
using Game.Framework;
using Game.PlayerData;
using Norvex;

namespace Game.Minigames.HiddenObject;

/// <summary>The sounds and music switches of a hidden-object level.</summary>
public sealed class HOGSfxPlayer : Component
{
    public const string Music = "hog";

    /// <summary>
    /// Each name needs a case in OnEvent, and a case is reached only through its name here; the
    /// first two must equal HOGSceneOBJPickable.PickedEvent and HOGSceneObjPicked.RemoveEvent.
    /// </summary>
    private static readonly string[] sEvents = ["HOGObjectPicked", "RemoveHOGListObjByID", "PlayBegins", "PlayerWon", "PlayerLost"];

    private readonly GameEventHandler mHandler;

    public HOGSfxPlayer() => mHandler = OnEvent;

    protected override void OnStarted()
    {
        foreach (var aName in sEvents) GameEventManagerNx.AddHandler(aName, mHandler);
    }

    protected override void OnDestroyed()
    {
        foreach (var aName in sEvents) GameEventManagerNx.RemoveHandler(aName, mHandler);
    }

    private void OnEvent(GameEventNx pEvent)
    {
        switch (pEvent.mEventType)
        {
            case "HOGObjectPicked":
                AudioManager.PlaySfx("sfx_ObjectPickup");
                break;
            case "RemoveHOGListObjByID":
                // HOGSceneObjPicked sends this once its flight time is over, so the sound marks
                // the arrival at the list.
                AudioManager.PlaySfx("sfx_activate_trident");
                break;
            case "PlayBegins":
                AudioManager.Fade("menu", 0.5f, true);
                AudioManager.Fade("Loading", 0.5f, true);
                AudioManager.Fade("VictoryMusic", 0.5f, true);
                AudioManager.PlayMusic(Music, false, 0f);
                AudioManager.Fade(Music, 0.5f, false);
                if (GameManagerNx.IsInstantiated() && GameManagerNx.GetPlayStats() is { } aStats)
                {
                    aStats.mPlrSaveData.mPlayerStats.mLastGameMusicStr = Music;
                    // The name is set first, so that the record handed over and saved contains it.
                    SaveGameManager.SetSaveData(aStats.mPlrSaveData);
                    SaveGameManager.Save();
                }
                break;
            case "PlayerWon":
                AudioManager.PlaySfx("sfx_LevelComplete");
                AudioManager.PlaySfx("voice_level_complete", -1, 0.5f);
                if (GameManagerNx.GetPlayStats() is { } aWon) AudioManager.Fade(aWon.mPlrSaveData.mPlayerStats.mLastGameMusicStr ?? string.Empty, 0.5f, true);
                break;
            case "PlayerLost":
                AudioManager.PlaySfx("sfx_game_over");
                AudioManager.PlaySfx("voice_game_over", -1, 0.5f);
                break;
        }
    }
}
