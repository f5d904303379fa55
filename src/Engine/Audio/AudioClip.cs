using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>A sound by its id (the name every caller plays it by) and its length. The loader fills in the data.</summary>
public sealed class AudioClip
{
    internal AudioClip(string pId, float pLength)
    {
        Id = pId;
        Length = pLength;
    }

    /// <summary>The sound id.</summary>
    public string Id { get; }

    /// <summary>Length in seconds (0 for a clip whose length is not known).</summary>
    public float Length { get; internal set; }

    public override string ToString() => $"clip {Id} ({Length:0.###} s)";
}

/// <summary>The clips the game knows, by sound id (compared exactly).</summary>
public sealed class AudioClipRegistry
{
    private readonly Dictionary<string, AudioClip> mClips = new(StringComparer.Ordinal);
    private readonly DiagnosticConsole mConsole;

    internal AudioClipRegistry(DiagnosticConsole pConsole) => mConsole = pConsole;

    public int Count => mClips.Count;

    public IEnumerable<AudioClip> All => mClips.Values;

    /// <summary>
    /// Adds a clip, or sets the length of the clip already known under that id (the same object stays, so sources
    /// holding it see the new length). A length that is negative or not finite is logged and counts as 0.
    /// Returns null for an empty id (logged).
    /// </summary>
    public AudioClip? Register(string pId, float pLengthSeconds)
    {
        if (string.IsNullOrEmpty(pId))
        {
            mConsole.Error("Audio: a clip cannot be registered without a sound id.");
            return null;
        }
        if (!float.IsFinite(pLengthSeconds) || pLengthSeconds < 0f)
        {
            mConsole.Error($"Audio: clip \"{pId}\" has the length {pLengthSeconds}; using 0.");
            pLengthSeconds = 0f;
        }
        if (mClips.TryGetValue(pId, out var aClip))
        {
            aClip.Length = pLengthSeconds;
            return aClip;
        }
        aClip = new AudioClip(pId, pLengthSeconds);
        mClips.Add(pId, aClip);
        return aClip;
    }

    /// <summary>The clip of a sound id, or null when it is not known.</summary>
    public AudioClip? Get(string? pId) => pId is not null && mClips.TryGetValue(pId, out var aClip) ? aClip : null;

    public bool TryGet(string? pId, out AudioClip pClip)
    {
        pClip = Get(pId)!;
        return pClip is not null;
    }

    public bool Contains(string? pId) => Get(pId) is not null;

    /// <summary>The clip's length in seconds, or -1 for an id that is not known.</summary>
    public float GetLength(string? pId) => Get(pId)?.Length ?? -1f;

    public bool Remove(string pId) => mClips.Remove(pId);
}
