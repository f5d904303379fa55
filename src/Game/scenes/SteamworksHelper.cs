using Engine;
using Game.Framework;

namespace Game.Scenes;

/// <summary>
/// The relay of granted achievements to a desktop store. There is no desktop store here: the relay hears
/// "UpdateAchievementCompletion" and passes nothing on. Switched off (<see cref="Enable"/> false) it removes its
/// object when it starts; switched on it is the one long-lived copy, and a second copy removes its own object.
/// </summary>
public sealed class SteamworksHelper : Component
{
    /// <summary>Set in the scene.</summary>
    public bool Enable;

    private static SteamworksHelper? sInstance;
    private GameEventHandler? mHandler;

    static SteamworksHelper() => StaticState.Register(static () => sInstance = null);

    public static SteamworksHelper? _mInstance => sInstance is not null && sInstance.Alive ? sInstance : null;

    protected override void OnCreated()
    {
        if (!Enable) return;
        if (_mInstance is not null && !ReferenceEquals(_mInstance, this))
        {
            SceneObject.Destroy(Object);
            return;
        }
        sInstance = this;
        Object.KeepAcrossLoads();
    }

    protected override void OnStarted()
    {
        if (!Enable || !ReferenceEquals(_mInstance, this))
        {
            SceneObject.Destroy(Object);
            return;
        }
        mHandler = EventHandler;
        GameEventManagerNx.AddHandler("UpdateAchievementCompletion", mHandler);
    }

    protected override void OnDestroyed()
    {
        if (mHandler is not null) GameEventManagerNx.RemoveHandler("UpdateAchievementCompletion", mHandler);
        if (ReferenceEquals(sInstance, this)) sInstance = null;
    }

    public void EventHandler(GameEventNx pEvent)
    {
        if (pEvent.mEventType == "UpdateAchievementCompletion" && pEvent.mEventData is string aAchievementId) UpdateAchievement(aAchievementId, 100f);
    }

    /// <summary>Where a store's achievement call would go; with no store it does nothing.</summary>
    public void UpdateAchievement(string pAchID, float pValue)
    {
    }
}
