using Engine.Audio;
using Engine.Tests.Harness;
using Game.Framework;

namespace Game.Tests.Audio;

/// <summary>An audio service over a fixture's own clips, and what the headless backend heard.</summary>
internal static class AudioKit
{
    /// <summary>A service with the clips (id, length in seconds, audio group number) in five rows, built (one frame stepped).</summary>
    public static AudioManager Spawn(TestHost pHost, IEnumerable<(string Id, float Length, int Group)> pClips, int[]? pSizes = null)
    {
        var aClips = pClips.ToList();
        var aRows = new AudioMixerDataNx[AudioGroupsNx.GroupCount];
        for (var g = 0; g < aRows.Length; g++)
        {
            var aName = AudioGroupsNx.Names[g];
            aRows[g] = new AudioMixerDataNx
            {
                mMixerGroup = pHost.Runtime.Audio.Mixer.AddGroup(aName),
                mName = aName,
                mExposedVolVariableName = aName,
                mAudioClips = aClips.Where(c => c.Group == g).Select(c => (AudioClip?)pHost.Runtime.Audio.Clips.Register(c.Id, c.Length)).ToArray(),
            };
        }
        var aAudio = pHost.Spawn<AudioManager>("AudioManager", a =>
        {
            a.mAudioMixerData = aRows;
            a.AudioSrcSizes = pSizes;
        });
        pHost.Step();
        return aAudio;
    }

    public static HeadlessAudioBackend Heard(TestHost pHost) => (HeadlessAudioBackend)pHost.Runtime.Audio.Backend;

    /// <summary>The game times at which the clip started to sound.</summary>
    public static List<double> Starts(TestHost pHost, string pClipId) =>
        Heard(pHost).Log.Where(e => e.Kind == AudioEventKind.Start && e.ClipId == pClipId).Select(static e => e.Time).ToList();
}
