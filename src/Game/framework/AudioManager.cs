using Engine;
using Engine.Audio;

namespace Game.Framework;

/// <summary>
/// The long-lived sound service. Every sound and music track is addressed by its sound id (its clip's id). It keeps a
/// pool of audio sources per audio group, each routed to its mixer group; plays sounds once, looped or as music, now or
/// after a delay; limits how many copies of one effect play at once; remembers the music and looped effects that play
/// so that they can be stopped, faded and asked about; sets a group's volume in decibels; and reports clip lengths.
/// <para>
/// Music is started with <see cref="PlayMusic"/> followed by a fade-in over <see cref="MusicFadeInTime"/> seconds.
/// Every play sets its source to the volume asked for (1 unless told otherwise), so a source a fade-out left silent
/// plays again when it is reused. Each play hands its source a new play ticket; a registration or a ramp remembers
/// the ticket it was made with, and once the source has been played again for another sound, fades, stops and the
/// idle sweep leave the new sound alone.
/// </para>
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    /// <summary>The fade-in that follows <see cref="PlayMusic"/>.</summary>
    public const float MusicFadeInTime = 0.5f;

    /// <summary>Sources per group when <see cref="AudioSrcSizes"/> has no element for it.</summary>
    public const int DefaultSourcesPerGroup = 10;

    /// <summary>The most sources one group may have.</summary>
    public const int MaxSourcesPerGroup = 64;

    /// <summary>Delays up to this many seconds play at once.</summary>
    private const float ImmediateDelay = 0.001f;

    /// <summary>Seconds between two passes of the idle sweep.</summary>
    private const float SweepInterval = 0.1f;

    /// <summary>Delays and timers within this of 0 have run out (a sum of frame steps is not exact).</summary>
    private const float TimeEpsilon = 1e-5f;

    /// <summary>A fade time below this (or not a number) is taken as this: the ramp ends within a frame.</summary>
    private const float MinFadeTime = 1e-4f;

    /// <summary>The audio mixer (the runtime's; set at creation).</summary>
    public AudioMixer mMixer = null!;

    /// <summary>Sources per group by group number (set in the scene); a group without an element gets <see cref="DefaultSourcesPerGroup"/>.</summary>
    public int[]? AudioSrcSizes;

    /// <summary>The group table, one row per group in the order of <see cref="AudioGroupsNx"/> (set in the scene; the game's manifest when left null).</summary>
    public AudioMixerDataNx[]? mAudioMixerData;

    /// <summary>How many copies of one effect may play at once when the caller asks for the default.</summary>
    public int mMaxSimultaneousPlayOfSameSfx = 2;

    internal readonly List<AudioDataNx> mAudioData = new();
    internal readonly Dictionary<string, int> mAudioDataDic = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, AudioSource[]> mAudioSources = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, AudioCurrentlyPlayingNx> mAudioSrcPlaying = new(StringComparer.Ordinal);
    internal readonly Dictionary<string, List<AudioSource>> mPlayCount = new(StringComparer.Ordinal);
    internal readonly List<AudioFadeDataNx> mFadingData = new();
    internal float mTimerUpdatePlaying;
    internal bool mInitialized;

    private readonly Dictionary<AudioSource, int> mPlayTickets = new();

    /// <summary>What a play needs of one sound, found once by its id: its row of the table, its group's sources and the sources started on it.</summary>
    private sealed class SoundRecord
    {
        internal AudioDataNx Data;
        internal AudioSource[]? Sources;
        internal List<AudioSource> Started = null!;
    }

    /// <summary>The record of every sound of the table (made with the pools; the lists and arrays are the ones of the tables above).</summary>
    private readonly Dictionary<string, SoundRecord> mRecords = new(StringComparer.Ordinal);

    /// <summary>Plays look each table up by the sound's id every time instead of through its record (tests compare the two).</summary>
    internal bool mLooksUpEachPlay;

    private readonly List<string> mSweepScratch = new();
    private int mLastTicket;

    /// <summary>The live service, or null.</summary>
    public static AudioManager? _mInstance => Instance;

    // ---------------------------------------------------------------- static interface

    /// <summary>Plays an effect once. A negative <paramref name="pSimultaneousMax"/> means the default limit.</summary>
    public static void PlaySfx(string pSoundID, int pSimultaneousMax = -1, float pDelay = 0f, float pVolume = 1f)
    {
        var aInstance = Instance;
        aInstance?._PlaySfx(pSoundID, aInstance.ResolveMax(pSimultaneousMax), pDelay, pVolume);
    }

    /// <summary>Starts an effect looping, within the default limit, and registers it; its source or null.</summary>
    public static AudioSource? PlaySfxLooped(string pSoundID, float pDelay = 0f, float pVolume = 1f)
    {
        var aInstance = Instance;
        return aInstance?._PlaySfxLooped(pSoundID, aInstance.mMaxSimultaneousPlayOfSameSfx, pDelay, pVolume);
    }

    /// <summary>Plays a sound as music, looped or not, and registers it; no simultaneous limit. Its source or null.</summary>
    public static AudioSource? PlayMusic(string pSoundID, bool pLoop = false, float pDelay = 0f, float pVolume = 1f) =>
        Instance?._PlayMusic(pSoundID, pLoop, pDelay, pVolume);

    /// <summary>Starts a linear volume ramp of a registered sound over <paramref name="pFadeTimer"/> seconds after <paramref name="pDelay"/>.</summary>
    public static void Fade(string pSoundID, float pFadeTimer, bool pFadeOut, float pDelay = 0f) =>
        Instance?._Fade(pSoundID, pFadeTimer, pFadeOut, pDelay);

    /// <summary>Stops a registered sound and forgets it.</summary>
    public static void StopMusicSfx(string pSoundID) => Instance?._StopSfx(pSoundID);

    /// <summary>True while the sound is registered (music and looped effects only).</summary>
    public static bool IsPlaying(string pSoundID) => Instance?._IsPlaying(pSoundID) ?? false;

    /// <summary>
    /// Keeps a music track going: while it is not playing, <paramref name="pCountdown"/> counts down by
    /// <paramref name="pDeltaTime"/>, and when it runs out the track plays once more, faded in over 0.5 s, and the
    /// countdown restarts at <paramref name="pReplayAfter"/> seconds.
    /// </summary>
    public static void KeepPlaying(string pSoundID, ref float pCountdown, float pDeltaTime, float pReplayAfter)
    {
        if (IsPlaying(pSoundID)) return;
        pCountdown -= pDeltaTime;
        if (pCountdown > 0f) return;
        PlayMusic(pSoundID);
        Fade(pSoundID, 0.5f, false);
        pCountdown = pReplayAfter;
    }

    /// <summary>Sets the named group's mixer volume from a linear volume (20 × log10 of it, in decibels).</summary>
    public static void SetMixerGroupVolume(string pMixerGroupName, float pVolume) =>
        Instance?._SetMixerGroupVolume(pMixerGroupName, pVolume);

    /// <summary>The clip's length in seconds; -1 for an unknown id or without a service.</summary>
    public static float GetAudioLength(string pSoundID) => Instance?._GetAudioLength(pSoundID) ?? -1f;

    /// <summary>True when a live service has built its sound table and pools.</summary>
    public static bool IsInitialized() => Instance is { mInitialized: true };

    // ---------------------------------------------------------------- lifetime

    protected override void OnInstanceCreated()
    {
        mMixer = Runtime.Audio.Mixer;
        // Without a table from the scene, the game's manifest gives it; this also registers every clip of the game.
        if (mAudioMixerData is null || mAudioMixerData.Length == 0) mAudioMixerData = GameAudioClips.CreateGroupTable(Runtime);
    }

    protected override void OnStarted() => Build();

    protected override void Step()
    {
        var aDelta = Time.UnscaledDeltaTime;
        SweepIdle(aDelta);
        StepRamps(aDelta);
    }

    /// <summary>Builds the sound table and the pools (at the first frame).</summary>
    private void Build()
    {
        if (mInitialized) return;
        var aRows = mAudioMixerData ?? Array.Empty<AudioMixerDataNx>();
        foreach (var aRow in aRows)
        {
            if (aRow.mAudioClips is null) continue;
            foreach (var aClip in aRow.mAudioClips) mAudioData.Add(new AudioDataNx { mAudioClip = aClip!, mAudioGroup = aRow.mName ?? string.Empty });
        }
        for (var i = 0; i < mAudioData.Count; i++)
        {
            var aClip = mAudioData[i].mAudioClip;
            if (aClip is null) continue;
            mAudioDataDic[aClip.Id] = i; // two clips of one id: the later wins
            mPlayCount[aClip.Id] = new List<AudioSource>();
        }
        if (aRows.Length > 0)
        {
            if (aRows.Length != AudioGroupsNx.GroupCount)
                LogWarning($"AudioManager.Build(): the group table has {aRows.Length} rows, not {AudioGroupsNx.GroupCount}; groups without a row have no sources.");
            for (var g = 0; g < AudioGroupsNx.GroupCount && g < aRows.Length; g++) BuildPool(g, ref aRows[g]);
        }
        foreach (var (aId, aIx) in mAudioDataDic)
        {
            var aData = mAudioData[aIx];
            mRecords[aId] = new SoundRecord { Data = aData, Sources = mAudioSources.GetValueOrDefault(aData.mAudioGroup), Started = mPlayCount[aId] };
        }
        mInitialized = true;
    }

    private void BuildPool(int pGroup, ref AudioMixerDataNx pRow)
    {
        if (string.IsNullOrEmpty(pRow.mName))
        {
            LogWarning($"AudioManager.Build(): row {pGroup} of the group table has no name; it gets no sources.");
            return;
        }
        var aCount = AudioSrcSizes is not null && pGroup < AudioSrcSizes.Length ? AudioSrcSizes[pGroup] : DefaultSourcesPerGroup;
        if (aCount < 0 || aCount > MaxSourcesPerGroup)
        {
            LogWarning($"AudioManager.Build(): {aCount} sources for the group \"{pRow.mName}\" is outside 0 to {MaxSourcesPerGroup}; kept inside.");
            aCount = Math.Clamp(aCount, 0, MaxSourcesPerGroup);
        }
        pRow.mMixerGroup ??= mMixer.AddGroup(pRow.mName);
        var aSources = new AudioSource[aCount];
        for (var i = 0; i < aCount; i++)
        {
            var aObj = new SceneObject($"AudioSrc_Grp{pGroup}_Ix_{i}", Object);
            var aSource = aObj.AddComponent<AudioSource>();
            aSource.Group = pRow.mMixerGroup;
            aSources[i] = aSource;
            mPlayTickets[aSource] = 0;
        }
        mAudioSources[pRow.mName] = aSources;
    }

    // ---------------------------------------------------------------- pools and counts

    /// <summary>The first source of the group's pool, in creation order, that is not playing; null when all play or there is no pool.</summary>
    public AudioSource? GetEmptySource(string pGroup)
    {
        if (pGroup is null || !mAudioSources.TryGetValue(pGroup, out var aSources)) return null;
        foreach (var aSource in aSources)
        {
            if (!aSource.IsPlaying && aSource.IsActiveAndEnabled) return aSource;
        }
        return null;
    }

    /// <summary>How many started copies of the sound still play it (dropping the others); -1 for an unknown id.</summary>
    public int GetAdjustCountPlaying(string pSoundID)
    {
        if (!TryGetData(pSoundID, out var aData)) return -1;
        if (!mPlayCount.TryGetValue(pSoundID, out var aList))
        {
            mPlayCount[pSoundID] = new List<AudioSource>();
            return 0;
        }
        for (var i = aList.Count - 1; i >= 0; i--)
        {
            var aSource = aList[i];
            if (!aSource.IsPlaying || !ReferenceEquals(aSource.Clip, aData.mAudioClip)) aList.RemoveAt(i);
        }
        return aList.Count;
    }

    public void IncrementCountPlaying(string pSoundID, AudioSource pSource)
    {
        if (!mPlayCount.TryGetValue(pSoundID, out var aList))
        {
            aList = new List<AudioSource>();
            mPlayCount[pSoundID] = aList;
        }
        aList.Add(pSource);
    }

    // ---------------------------------------------------------------- plays

    public void _PlaySfx(string pSoundID, int pMaxPlay, float pDelay, float pVolume = 1f)
    {
        if (!mLooksUpEachPlay)
        {
            if (pSoundID is null || !mRecords.TryGetValue(pSoundID, out var aRecord)) return;
            var aSource = StartableSource(aRecord, pMaxPlay);
            if (aSource is null) return;
            StartSource(aSource, aRecord.Data.mAudioClip, pLoop: false, pDelay, pVolume);
            aRecord.Started.Add(aSource);
            return;
        }
        PlaySfxLookingUp(pSoundID, pMaxPlay, pDelay, pVolume);
    }

    /// <summary>
    /// The first free source of the sound's group while fewer than <paramref name="pMaxPlay"/> started copies still
    /// play it, as <see cref="GetAdjustCountPlaying"/> and <see cref="GetEmptySource"/> find them; null otherwise.
    /// </summary>
    private static AudioSource? StartableSource(SoundRecord pRecord, int pMaxPlay)
    {
        var aStarted = pRecord.Started;
        var aClip = pRecord.Data.mAudioClip;
        for (var i = aStarted.Count - 1; i >= 0; i--)
        {
            var aSource = aStarted[i];
            if (!aSource.IsPlaying || !ReferenceEquals(aSource.Clip, aClip)) aStarted.RemoveAt(i);
        }
        if (aStarted.Count >= pMaxPlay || pRecord.Sources is not { } aSources) return null;
        foreach (var aSource in aSources)
        {
            if (!aSource.IsPlaying && aSource.IsActiveAndEnabled) return aSource;
        }
        return null;
    }

    private void PlaySfxLookingUp(string pSoundID, int pMaxPlay, float pDelay, float pVolume)
    {
        if (!TryGetData(pSoundID, out var aData)) return;
        var aCount = GetAdjustCountPlaying(pSoundID);
        if (aCount < 0 || aCount >= pMaxPlay) return;
        var aSource = GetEmptySource(aData.mAudioGroup);
        if (aSource is null) return;
        StartSource(aSource, aData.mAudioClip, pLoop: false, pDelay, pVolume);
        IncrementCountPlaying(pSoundID, aSource);
    }

    public AudioSource? _PlaySfxLooped(string pSoundID, int pMaxPlay, float pDelay, float pVolume = 1f)
    {
        if (!TryGetData(pSoundID, out var aData)) return null;
        var aCount = GetAdjustCountPlaying(pSoundID);
        if (aCount < 0 || aCount >= pMaxPlay) return null;
        var aSource = GetEmptySource(aData.mAudioGroup);
        if (aSource is null) return null;
        var aTicket = StartSource(aSource, aData.mAudioClip, pLoop: true, pDelay, pVolume);
        IncrementCountPlaying(pSoundID, aSource);
        Register(pSoundID, aSource, aTicket, pVolume);
        return aSource;
    }

    public AudioSource? _PlayMusic(string pSoundID, bool pLoop, float pDelay, float pVolume = 1f)
    {
        if (!TryGetData(pSoundID, out var aData)) return null;
        var aSource = GetEmptySource(aData.mAudioGroup);
        if (aSource is null) return null;
        var aTicket = StartSource(aSource, aData.mAudioClip, pLoop, pDelay, pVolume);
        Register(pSoundID, aSource, aTicket, pVolume);
        return aSource;
    }

    /// <summary>Assigns the clip, sets the loop and the volume asked for, plays now or after the delay; the new play ticket.</summary>
    private int StartSource(AudioSource pSource, AudioClip pClip, bool pLoop, float pDelay, float pVolume)
    {
        pSource.Clip = pClip;
        pSource.Loop = pLoop;
        pSource.Volume = SafeVolume(pVolume);
        var aTicket = ++mLastTicket;
        mPlayTickets[pSource] = aTicket;
        if (pDelay <= ImmediateDelay) pSource.Play();
        else pSource.PlayDelayed(pDelay);
        return aTicket;
    }

    /// <summary>Registers the sound under its id, replacing an earlier registration (whose source plays on).</summary>
    private void Register(string pSoundID, AudioSource pSource, int pTicket, float pVolume)
    {
        // Records are reused (the id's own, or one of a sound that is over), so that playing a sound allocates nothing.
        if (!mAudioSrcPlaying.TryGetValue(pSoundID, out var aPlaying))
        {
            aPlaying = mFreeRecords.Count > 0 ? mFreeRecords.Pop() : new AudioCurrentlyPlayingNx();
            mAudioSrcPlaying[pSoundID] = aPlaying;
        }
        aPlaying.mAudioSource = pSource;
        aPlaying.mPlayTicket = pTicket;
        aPlaying.mVolume = SafeVolume(pVolume);
        aPlaying.mNonPlayingTimer = 0f;
    }

    private readonly Stack<AudioCurrentlyPlayingNx> mFreeRecords = new();

    /// <summary>Drops the registration of <paramref name="pSoundID"/>, its record kept for the next sound.</summary>
    private void Forget(string pSoundID)
    {
        if (mAudioSrcPlaying.Remove(pSoundID, out var aPlaying)) mFreeRecords.Push(aPlaying);
    }

    // ---------------------------------------------------------------- stop, fade and queries

    public void _StopSfx(string pSoundID)
    {
        if (pSoundID is null || !mAudioSrcPlaying.Remove(pSoundID, out var aPlaying)) return;
        if (IsCurrent(aPlaying.mAudioSource, aPlaying.mPlayTicket)) aPlaying.mAudioSource.Stop();
        mFreeRecords.Push(aPlaying);
    }

    public void _Fade(string pSoundID, float pFadeTimer, bool pFadeOut, float pDelay)
    {
        if (pSoundID is null || !mAudioSrcPlaying.TryGetValue(pSoundID, out var aPlaying)) return;
        var aSource = aPlaying.mAudioSource;
        if (!IsCurrent(aSource, aPlaying.mPlayTicket))
        {
            // Its source has been played again for another sound since: this sound is over.
            Forget(pSoundID);
            return;
        }
        // A second fade of the same sound replaces its running ramp (not a ramp still running on an older source of the id).
        for (var i = 0; i < mFadingData.Count; i++)
        {
            var aRamp = mFadingData[i];
            if (aRamp.mAudioID == pSoundID && ReferenceEquals(aRamp.mAudioSource, aSource) && aRamp.mPlayTicket == aPlaying.mPlayTicket)
            {
                mFadingData.RemoveAt(i);
                break;
            }
        }
        var aTime = float.IsNaN(pFadeTimer) || pFadeTimer < MinFadeTime ? MinFadeTime : pFadeTimer;
        var aTarget = aPlaying.mVolume;
        var aVolume = aSource.Volume;
        float aDv;
        if (pFadeOut)
        {
            aDv = -aVolume / aTime;
        }
        else if (aVolume > aTarget - 0.01f)
        {
            aSource.Volume = 0f;
            aDv = aTarget / aTime;
        }
        else
        {
            aDv = (aTarget - aVolume) / aTime;
        }
        mFadingData.Add(new AudioFadeDataNx
        {
            mAudioSource = aSource,
            mAudioID = pSoundID,
            mDv = aDv,
            mFadingIn = !pFadeOut,
            mDelay = float.IsNaN(pDelay) ? 0f : pDelay,
            mPlayTicket = aPlaying.mPlayTicket,
            mTargetVolume = aTarget,
        });
    }

    public bool _IsPlaying(string pSoundID) =>
        pSoundID is not null && mAudioSrcPlaying.TryGetValue(pSoundID, out var aPlaying) && IsCurrent(aPlaying.mAudioSource, aPlaying.mPlayTicket);

    public void _SetMixerGroupVolume(string pMixerGroupName, float pVolume)
    {
        var aRows = mAudioMixerData;
        if (aRows is null) return;
        for (var i = 0; i < aRows.Length; i++)
        {
            if (!string.Equals(aRows[i].mName, pMixerGroupName, StringComparison.Ordinal)) continue;
            if (float.IsNaN(pVolume) || pVolume < 0f)
            {
                LogWarning($"AudioManager.SetMixerGroupVolume(): the volume {pVolume} of \"{pMixerGroupName}\" is not a volume; the group is silenced.");
                pVolume = 0f;
            }
            // 20 × log10(0) is minus infinity, which the mixer takes as silence.
            var aDecibels = 20f * MathF.Log10(pVolume);
            var aGroup = mMixer.FindGroup(aRows[i].mExposedVolVariableName) ?? aRows[i].mMixerGroup;
            if (aGroup is null)
            {
                LogWarning($"AudioManager.SetMixerGroupVolume(): the mixer has no group \"{aRows[i].mExposedVolVariableName}\" for \"{pMixerGroupName}\".");
                return;
            }
            aGroup.VolumeDb = aDecibels;
            return;
        }
    }

    public float _GetAudioLength(string pSoundID) => TryGetData(pSoundID, out var aData) ? aData.mAudioClip.Length : -1f;

    // ---------------------------------------------------------------- per frame

    /// <summary>Drops registered sounds that have been idle long enough, and those whose source plays another sound now.</summary>
    private void SweepIdle(float pDelta)
    {
        mTimerUpdatePlaying -= pDelta;
        if (mTimerUpdatePlaying > TimeEpsilon || Runtime.Audio.Paused) return;
        mTimerUpdatePlaying = SweepInterval;
        foreach (var aPair in mAudioSrcPlaying)
        {
            var aPlaying = aPair.Value;
            var aSource = aPlaying.mAudioSource;
            if (!IsCurrent(aSource, aPlaying.mPlayTicket))
            {
                mSweepScratch.Add(aPair.Key);
                continue;
            }
            if (aSource.IsPlaying)
            {
                aPlaying.mNonPlayingTimer = 0f;
            }
            else
            {
                var aPosition = aSource.PlaybackTime;
                var aLength = aSource.Clip?.Length ?? 0f;
                if (aPosition < float.Epsilon || aPosition > aLength - float.Epsilon) aPlaying.mNonPlayingTimer += pDelta;
                else aPlaying.mNonPlayingTimer = 0f;
            }
            if (aPlaying.mNonPlayingTimer >= 1f) mSweepScratch.Add(aPair.Key);
        }
        foreach (var aId in mSweepScratch) Forget(aId);
        mSweepScratch.Clear();
    }

    private void StepRamps(float pDelta)
    {
        var aKept = 0;
        for (var i = 0; i < mFadingData.Count; i++)
        {
            var aRamp = mFadingData[i];
            if (StepRamp(ref aRamp, pDelta)) mFadingData[aKept++] = aRamp;
        }
        if (aKept < mFadingData.Count) mFadingData.RemoveRange(aKept, mFadingData.Count - aKept);
    }

    /// <summary>Steps one ramp; false when it has ended (or its source now plays another sound).</summary>
    private bool StepRamp(ref AudioFadeDataNx pRamp, float pDelta)
    {
        var aSource = pRamp.mAudioSource;
        if (!IsCurrent(aSource, pRamp.mPlayTicket)) return false;
        pRamp.mDelay -= pDelta;
        if (pRamp.mDelay > TimeEpsilon) return true;
        var aVolume = aSource.Volume + pDelta * pRamp.mDv;
        if (pRamp.mFadingIn)
        {
            if (aVolume >= pRamp.mTargetVolume - 0.001f)
            {
                aSource.Volume = pRamp.mTargetVolume;
                return false;
            }
            aSource.Volume = aVolume;
            return true;
        }
        if (aVolume <= 0.001f)
        {
            aSource.Volume = 0f;
            aSource.Stop();
            // Only the registration of this very play goes: a later play of the same id keeps its own.
            if (mAudioSrcPlaying.TryGetValue(pRamp.mAudioID, out var aPlaying)
                && ReferenceEquals(aPlaying.mAudioSource, aSource) && aPlaying.mPlayTicket == pRamp.mPlayTicket)
            {
                Forget(pRamp.mAudioID);
            }
            return false;
        }
        aSource.Volume = aVolume;
        return true;
    }

    // ---------------------------------------------------------------- helpers

    private int ResolveMax(int pSimultaneousMax) => pSimultaneousMax < 0 ? mMaxSimultaneousPlayOfSameSfx : pSimultaneousMax;

    private bool TryGetData(string pSoundID, out AudioDataNx pData)
    {
        if (pSoundID is not null && mAudioDataDic.TryGetValue(pSoundID, out var aIx))
        {
            pData = mAudioData[aIx];
            return true;
        }
        pData = default;
        return false;
    }

    /// <summary>True while the source has not been played again since the play that gave <paramref name="pTicket"/>.</summary>
    private bool IsCurrent(AudioSource pSource, int pTicket) =>
        pSource is not null && mPlayTickets.TryGetValue(pSource, out var aTicket) && aTicket == pTicket;

    private static float SafeVolume(float pVolume) => float.IsNaN(pVolume) ? 1f : Math.Clamp(pVolume, 0f, 1f);

    private static void LogWarning(string pText) => GenLog.LogWarning(pText);
}
