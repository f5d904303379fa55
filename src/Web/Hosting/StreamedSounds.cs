using Engine.Audio;
using Game.Framework;

namespace Web.Hosting;

/// <summary>What the page does when a source begins to sound its clip.</summary>
public enum SoundStart
{
    /// <summary>The sound is in: play it now.</summary>
    Now,

    /// <summary>Music whose sound has not arrived: it plays when it arrives, if it is still wanted then.</summary>
    Later,

    /// <summary>An effect whose sound has not arrived: skipped (an effect is never heard late).</summary>
    Skipped,

    /// <summary>No sound is served for the id, or it failed to load: silent.</summary>
    Missing,
}

/// <summary>
/// The sounds the page fetches while the game runs, by sound id: which asset plays an id, whether it is music, and the
/// music asked for before its sound arrived. Such music plays when the sound arrives, from where the audio model has
/// got to, unless it was stopped or given another clip meanwhile.
/// </summary>
public sealed class StreamedSounds
{
    private readonly Dictionary<string, (int Key, bool Music)> mIds = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, int> mWaiting = new();
    private readonly List<AudioSource> mScratch = new();
    private readonly Func<int, AssetState> mStateOf;

    /// <param name="pStateOf">Where the asset of a key stands.</param>
    public StreamedSounds(Func<int, AssetState> pStateOf) => mStateOf = pStateOf;

    /// <summary>Sources waiting for their music to arrive.</summary>
    public int WaitingCount => mWaiting.Count;

    /// <summary>
    /// Files every id of a sound asset: its file name without the extension, its path without the extension and the
    /// manifest's ids for it. Music is what the manifest puts in a music group (an id it does not list goes by its
    /// prefix). An id already filed keeps its first asset; false then.
    /// </summary>
    public bool Add(QueuedAsset pAsset, IReadOnlyList<GameAudioClips.ClipInfo> pClips)
    {
        var aAll = true;
        foreach (var aId in pAsset.SoundIds) aAll &= mIds.TryAdd(aId, (pAsset.Key, IsMusic(aId, pClips)));
        mIds.TryAdd(AssetNames.TextureName(pAsset.Name), (pAsset.Key, IsMusic(AssetNames.Stem(pAsset.Name), pClips)));
        return aAll;
    }

    /// <summary>The asset key of a sound id; false when no sound is served for it.</summary>
    public bool TryGetKey(string pId, out int pKey)
    {
        var aFound = mIds.TryGetValue(pId, out var aEntry);
        pKey = aEntry.Key;
        return aFound;
    }

    /// <summary>A source begins to sound its clip: what to do, and the asset that plays it.</summary>
    public SoundStart Start(AudioSource pSource, AudioClip pClip, out int pKey)
    {
        mWaiting.Remove(pSource);
        if (!mIds.TryGetValue(pClip.Id, out var aEntry))
        {
            pKey = 0;
            return SoundStart.Missing;
        }
        pKey = aEntry.Key;
        switch (mStateOf(aEntry.Key))
        {
            case AssetState.Loaded:
                return SoundStart.Now;
            case AssetState.Failed:
                return SoundStart.Missing;
        }
        if (!aEntry.Music) return SoundStart.Skipped;
        mWaiting[pSource] = aEntry.Key;
        return SoundStart.Later;
    }

    /// <summary>A source fell silent (stopped, ended, or given another clip): its music is no longer wanted.</summary>
    public void Stopped(AudioSource pSource) => mWaiting.Remove(pSource);

    /// <summary>
    /// The sound of <paramref name="pKey"/> arrived (or failed): the sources that still want it are added to
    /// <paramref name="pStart"/> (none when it failed), and nobody waits for it any more.
    /// </summary>
    public void Arrived(int pKey, bool pLoaded, List<AudioSource> pStart)
    {
        if (mWaiting.Count == 0) return;
        mScratch.Clear();
        foreach (var (aSource, aKey) in mWaiting)
        {
            if (aKey == pKey) mScratch.Add(aSource);
        }
        foreach (var aSource in mScratch)
        {
            mWaiting.Remove(aSource);
            if (pLoaded) pStart.Add(aSource);
        }
    }

    /// <summary>True when the manifest puts the id in a music group (an id it does not list goes by its name).</summary>
    internal static bool IsMusic(string pId, IReadOnlyList<GameAudioClips.ClipInfo> pClips)
    {
        var aGroup = -1;
        foreach (var aClip in pClips)
        {
            if (!string.Equals(aClip.Id, pId, StringComparison.Ordinal)) continue;
            aGroup = GameAudioClips.GroupNumber(aClip.Group);
            break;
        }
        if (aGroup < 0) aGroup = GameAudioClips.GroupNumberFromId(pId);
        return aGroup is AudioGroupsNx.Music or AudioGroupsNx.AmbientMusic;
    }
}
