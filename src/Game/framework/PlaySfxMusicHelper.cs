using Engine;

namespace Game.Framework;

/// <summary>
/// A long-lived player of configured sounds: whenever a general-bus event named in its tables is raised, it plays the
/// effect or the music that the entry names. The tables are set where the service is made (the first scene); an
/// event name belongs to one entry across both tables. Music starts as every music start in the game does: played,
/// then faded in over <see cref="AudioManager.MusicFadeInTime"/> seconds (after the entry's delay), so it is heard
/// at full volume even on a source that an earlier fade-out left silent.
/// </summary>
public sealed class PlaySfxMusicHelper : Singleton<PlaySfxMusicHelper>
{
    private const string ClassName = nameof(PlaySfxMusicHelper);

    public enum PlayType
    {
        Sfx = 0,
        Music = 1,
    }

    /// <summary>One entry: what to play (an effect or music), on which event, after how long, and whether music loops.</summary>
    public struct PlayInfo
    {
        public PlayType mType;
        public string mEventToListen;
        public string mToPlay;
        public float mDelay;
        public bool mLoop;

        public PlayInfo(PlayType pType, string pEventToListen, string pToPlay, float pDelay = 0f, bool pLoop = false)
        {
            mType = pType;
            mEventToListen = pEventToListen;
            mToPlay = pToPlay;
            mDelay = pDelay;
            mLoop = pLoop;
        }
    }

    /// <summary>The effect table (set where the service is made).</summary>
    public PlayInfo[] mSfxVec = [];

    /// <summary>The music table (set where the service is made).</summary>
    public PlayInfo[] mMusicVec = [];

    /// <summary>The entries by event name, filed at the first frame.</summary>
    public readonly Dictionary<string, PlayInfo> mPlayData = new(StringComparer.Ordinal);

    private GameEventHandler? mHandler;

    /// <summary>The live service, or null.</summary>
    public static PlaySfxMusicHelper? _mInstance => Instance;

    protected override void OnStarted() => AddEventHandlers();

    protected override void OnInstanceDestroyed() => RemoveEventHandlers();

    /// <summary>
    /// Files every entry of the effect table and then of the music table under its event name and hears that event on
    /// the general bus. An entry without an event name, or whose name an earlier entry has taken, is logged and left out.
    /// </summary>
    public void AddEventHandlers()
    {
        mHandler ??= EventHandler;
        File(mSfxVec, "effect");
        File(mMusicVec, "music");
    }

    private void File(PlayInfo[]? pTable, string pTableName)
    {
        if (pTable is null) return;
        for (var i = 0; i < pTable.Length; i++)
        {
            var aEntry = pTable[i];
            if (string.IsNullOrEmpty(aEntry.mEventToListen))
            {
                GenLog.LogWarning($"{ClassName}: entry {i} of the {pTableName} table names no event; it is left out.");
                continue;
            }
            if (!mPlayData.TryAdd(aEntry.mEventToListen, aEntry))
            {
                GenLog.LogWarning($"{ClassName}: the event \"{aEntry.mEventToListen}\" of entry {i} of the {pTableName} table has an entry already; the first one plays.");
                continue;
            }
            GameEventManagerNx.AddHandler(aEntry.mEventToListen, mHandler);
        }
    }

    /// <summary>Stops hearing every filed event.</summary>
    public void RemoveEventHandlers()
    {
        if (mHandler is null) return;
        foreach (var aName in mPlayData.Keys) GameEventManagerNx.RemoveHandler(aName, mHandler);
        mPlayData.Clear();
    }

    /// <summary>Plays the entry filed under the event's name; a name without an entry plays nothing.</summary>
    public void EventHandler(GameEventNx pEvent)
    {
        if (pEvent.mEventType is null || !mPlayData.TryGetValue(pEvent.mEventType, out var aEntry)) return;
        if (aEntry.mType == PlayType.Music)
        {
            AudioManager.PlayMusic(aEntry.mToPlay, aEntry.mLoop, aEntry.mDelay);
            AudioManager.Fade(aEntry.mToPlay, AudioManager.MusicFadeInTime, false, aEntry.mDelay);
        }
        else
        {
            AudioManager.PlaySfx(aEntry.mToPlay, -1, aEntry.mDelay);
        }
    }
}
