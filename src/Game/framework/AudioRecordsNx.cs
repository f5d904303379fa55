using Engine.Audio;

namespace Game.Framework;

/// <summary>The audio groups; also the rows of the audio service's group table, in this order.</summary>
public static class AudioGroupsNx
{
    public const int Music = 0;
    public const int Sfx = 1;
    public const int AmbientMusic = 2;
    public const int UI = 3;
    public const int Voice = 4;
    public const int GroupCount = 5;

    /// <summary>The groups' names by group number: the names of the rows, pools and mixer groups.</summary>
    public static readonly IReadOnlyList<string> Names = ["Music", "Sfx", "AmbientMusic", "UI", "Voice"];
}

/// <summary>One audio group: where its sources play into, its name, its volume parameter and its sounds.</summary>
public struct AudioMixerDataNx
{
    /// <summary>The mixer group the group's sources play into; when null the service makes one named <see cref="mName"/>.</summary>
    public AudioMixerGroup? mMixerGroup;

    /// <summary>The group's name ("Music", "Sfx", ...): the pool's key and the name the volume is set by.</summary>
    public string mName;

    /// <summary>The name of the mixer group whose volume in decibels is the group's volume (its exposed parameter).</summary>
    public string mExposedVolVariableName;

    /// <summary>The group's sounds; each clip's id is its sound id.</summary>
    public AudioClip?[]? mAudioClips;
}

/// <summary>One entry of the sound table: a clip and the name of the group it came from.</summary>
public struct AudioDataNx
{
    public AudioClip mAudioClip;
    public string mAudioGroup;
}

/// <summary>A registered music track or looped effect: the source it plays on and how long it has been idle.</summary>
public sealed class AudioCurrentlyPlayingNx
{
    public AudioSource mAudioSource = null!;

    /// <summary>Accumulated idle time; 0 when registered.</summary>
    public float mNonPlayingTimer;

    /// <summary>The play ticket of the source when this sound started on it: another play of the source changes it.</summary>
    public int mPlayTicket;

    /// <summary>The volume the caller asked for: where a fade-in ends.</summary>
    public float mVolume = 1f;
}

/// <summary>One running linear volume ramp.</summary>
public struct AudioFadeDataNx
{
    public AudioSource mAudioSource;
    public string mAudioID;

    /// <summary>Volume change per second; negative for a fade-out.</summary>
    public float mDv;

    public bool mFadingIn;

    /// <summary>Seconds left before the ramp starts.</summary>
    public float mDelay;

    /// <summary>The play ticket of the source the ramp was aimed at; a source played again since is left alone.</summary>
    public int mPlayTicket;

    /// <summary>The volume a fade-in ends at.</summary>
    public float mTargetVolume;
}
