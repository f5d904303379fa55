using Engine.Diagnostics;

namespace Engine.Audio;

/// <summary>
/// An output group of the mixer. Its volume is set in decibels; the gain a source hears is the product of the linear
/// gains of its group and of every group above it, up to the master.
/// </summary>
public sealed class AudioMixerGroup
{
    private readonly DiagnosticConsole mConsole;
    private float mVolumeDb;
    private float mGain = 1f;

    internal AudioMixerGroup(string pName, AudioMixerGroup? pParent, DiagnosticConsole pConsole)
    {
        Name = pName;
        Parent = pParent;
        mConsole = pConsole;
    }

    public string Name { get; }

    /// <summary>The group this one plays into; null for the master.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>
    /// Volume in decibels, kept within [<see cref="AudioMixer.MinDb"/>, <see cref="AudioMixer.MaxDb"/>]; the minimum
    /// (minus infinity included) is silence. Not-a-number is logged and leaves the volume as it was.
    /// </summary>
    public float VolumeDb
    {
        get => mVolumeDb;
        set
        {
            if (float.IsNaN(value))
            {
                mConsole.Error($"Audio: mixer group \"{Name}\" was given a volume that is not a number; kept {mVolumeDb} dB.");
                return;
            }
            mVolumeDb = Math.Clamp(value, AudioMixer.MinDb, AudioMixer.MaxDb);
            mGain = AudioMixer.DbToGain(mVolumeDb);
        }
    }

    /// <summary>This group's own linear gain.</summary>
    public float Gain => mGain;

    /// <summary>The linear gain of this group times that of every group above it.</summary>
    public float EffectiveGain
    {
        get
        {
            var aGain = mGain;
            for (var aGroup = Parent; aGroup is not null; aGroup = aGroup.Parent) aGain *= aGroup.mGain;
            return aGain;
        }
    }

    public override string ToString() => $"mixer group {Name} ({mVolumeDb:0.##} dB)";
}

/// <summary>The mixer: a master group and named groups under it, found by name (compared exactly).</summary>
public sealed class AudioMixer
{
    /// <summary>The quietest volume: silence.</summary>
    public const float MinDb = -80f;

    /// <summary>The loudest volume a group may be set to.</summary>
    public const float MaxDb = 20f;

    public const string MasterName = "Master";

    private readonly List<AudioMixerGroup> mGroups = new();
    private readonly DiagnosticConsole mConsole;

    internal AudioMixer(DiagnosticConsole pConsole)
    {
        mConsole = pConsole;
        Master = new AudioMixerGroup(MasterName, null, pConsole);
        mGroups.Add(Master);
    }

    public AudioMixerGroup Master { get; }

    /// <summary>Every group, the master first, then in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => mGroups;

    /// <summary>Adds a group under <paramref name="pParent"/> (the master when null); an existing name gives the existing group.</summary>
    public AudioMixerGroup AddGroup(string pName, AudioMixerGroup? pParent = null)
    {
        var aFound = FindGroup(pName);
        if (aFound is not null) return aFound;
        var aGroup = new AudioMixerGroup(pName, pParent ?? Master, mConsole);
        mGroups.Add(aGroup);
        return aGroup;
    }

    public AudioMixerGroup? FindGroup(string? pName)
    {
        foreach (var aGroup in mGroups)
        {
            if (string.Equals(aGroup.Name, pName, StringComparison.Ordinal)) return aGroup;
        }
        return null;
    }

    /// <summary>Sets a group's volume in decibels; false (logged) for a name that is not a group.</summary>
    public bool SetVolumeDb(string pGroupName, float pDecibels)
    {
        var aGroup = FindGroup(pGroupName);
        if (aGroup is null)
        {
            mConsole.Warning($"Audio: the mixer has no group \"{pGroupName}\".");
            return false;
        }
        aGroup.VolumeDb = pDecibels;
        return true;
    }

    /// <summary>Reads a group's volume in decibels; false for a name that is not a group.</summary>
    public bool TryGetVolumeDb(string pGroupName, out float pDecibels)
    {
        var aGroup = FindGroup(pGroupName);
        pDecibels = aGroup?.VolumeDb ?? 0f;
        return aGroup is not null;
    }

    /// <summary>Decibels to a linear gain: 0 dB is 1, -6 dB about 0.501, <see cref="MinDb"/> and below are 0.</summary>
    public static float DbToGain(float pDecibels) =>
        float.IsNaN(pDecibels) || pDecibels <= MinDb ? 0f : MathF.Pow(10f, pDecibels / 20f);

    /// <summary>A linear gain to decibels: 1 is 0 dB, 0.5 about -6.02 dB; 0 (and anything at or below the gain of <see cref="MinDb"/>) is <see cref="MinDb"/>.</summary>
    public static float GainToDb(float pGain) =>
        float.IsNaN(pGain) || pGain <= 1e-4f ? MinDb : Math.Min(MaxDb, 20f * MathF.Log10(pGain));
}
