using System.Globalization;

namespace Engine.Audio;

/// <summary>One thing heard (or no longer heard), as the headless backend recorded it.</summary>
public readonly record struct AudioLogEntry(double Time, AudioEventKind Kind, string ClipId, AudioSource Source, float Volume)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Time:0.000} {Kind} {ClipId} on {Source.Name} at {Volume:0.###}");
}

/// <summary>
/// The backend of headless runs: it plays nothing and writes down what would be heard, so tests can assert on it.
/// It keeps the newest <see cref="Capacity"/> entries.
/// </summary>
public sealed class HeadlessAudioBackend : IAudioBackend
{
    private readonly List<AudioLogEntry> mLog = new();
    private int mCapacity = 4096;

    /// <summary>How many entries are kept (the oldest go first); setting it reserves the room at once.</summary>
    public int Capacity
    {
        get => mCapacity;
        set
        {
            mCapacity = Math.Max(1, value);
            if (mLog.Capacity < mCapacity) mLog.Capacity = mCapacity;
        }
    }

    /// <summary>What was heard, oldest first.</summary>
    public IReadOnlyList<AudioLogEntry> Log => mLog;

    public bool GlobalPaused { get; private set; }

    public void Clear() => mLog.Clear();

    /// <summary>How many times the clip started to sound.</summary>
    public int CountStarts(string pClipId)
    {
        var aCount = 0;
        foreach (var aEntry in mLog)
        {
            if (aEntry.Kind == AudioEventKind.Start && aEntry.ClipId == pClipId) aCount++;
        }
        return aCount;
    }

    public void Start(double pTime, AudioSource pSource, AudioClip pClip, float pPosition, float pVolume, bool pLoop) =>
        Add(new AudioLogEntry(pTime, AudioEventKind.Start, pClip.Id, pSource, pVolume));

    public void Stop(double pTime, AudioSource pSource, AudioEventKind pKind) =>
        Add(new AudioLogEntry(pTime, pKind, pSource.Clip?.Id ?? string.Empty, pSource, pSource.EffectiveVolume));

    public void Pause(double pTime, AudioSource pSource) =>
        Add(new AudioLogEntry(pTime, AudioEventKind.Pause, pSource.Clip?.Id ?? string.Empty, pSource, pSource.EffectiveVolume));

    public void Resume(double pTime, AudioSource pSource) =>
        Add(new AudioLogEntry(pTime, AudioEventKind.Resume, pSource.Clip?.Id ?? string.Empty, pSource, pSource.EffectiveVolume));

    public void SetVolume(AudioSource pSource, float pVolume) { }

    public void SetLoop(AudioSource pSource, bool pLoop) { }

    public void SetGlobalPause(bool pPaused) => GlobalPaused = pPaused;

    private void Add(in AudioLogEntry pEntry)
    {
        if (mLog.Count >= mCapacity) mLog.RemoveRange(0, mLog.Count - mCapacity + 1);
        mLog.Add(pEntry);
    }
}
