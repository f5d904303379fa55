using System.Text.Json;
using Engine;
using Engine.Audio;

namespace Game.Framework;

/// <summary>
/// The game's sound manifest, "Audio/Clips.json": every sound id with its file (relative to resources/), its length in
/// seconds and its audio group. The sound files themselves are not in the game assembly (the browser host fetches
/// them); the game knows the clips and their lengths from this manifest, the same in every host. The files are
/// compressed, and a decoder may give back more than the clip: the manifest also says how many samples (at its
/// "sampleRate") the clip has exactly, how many the encoder put before it ("preSkip") and after it
/// ("trailingSamples"), and how many of those after it continue a loop from its start ("seamSamples").
/// </summary>
public static class GameAudioClips
{
    /// <summary>The manifest's text resource.</summary>
    public const string ManifestPath = "Audio/Clips";

    /// <summary>One clip of the manifest; the sample counts are 0 when the manifest does not give them.</summary>
    public readonly record struct ClipInfo(string Id, string File, float Seconds, string Group)
    {
        /// <summary>The rate the sample counts are at.</summary>
        public int SampleRate { get; init; }

        /// <summary>The clip's exact length in samples.</summary>
        public int Samples { get; init; }

        /// <summary>Samples the encoder put before the clip, which a decoder may or may not have dropped.</summary>
        public int PreSkip { get; init; }

        /// <summary>Samples in the file after the clip (a loop's seam and the encoder's padding), which a decoder may keep.</summary>
        public int TrailingSamples { get; init; }

        /// <summary>Samples right after the clip that continue it from its start: a loop's wrap is blended over them.</summary>
        public int SeamSamples { get; init; }
    }

    /// <summary>The clips of the manifest among the runtime's resources, in file order; empty (logged) when it is missing or broken.</summary>
    public static IReadOnlyList<ClipInfo> ReadManifest(Runtime pRuntime)
    {
        var aText = pRuntime.Resources.LoadText(ManifestPath);
        if (aText is null)
        {
            LogError($"GameAudioClips.ReadManifest(): the sound manifest \"{ManifestPath}\" is missing; no sound can play.");
            return Array.Empty<ClipInfo>();
        }
        return Parse(aText);
    }

    /// <summary>Registers every clip of the manifest with its length in the runtime's clip registry. Returns how many.</summary>
    public static int RegisterAll(Runtime pRuntime)
    {
        var aCount = 0;
        foreach (var aInfo in ReadManifest(pRuntime))
        {
            if (pRuntime.Audio.Clips.Register(aInfo.Id, aInfo.Seconds) is not null) aCount++;
        }
        return aCount;
    }

    /// <summary>
    /// Registers the manifest's clips and gives the audio service's group table: one row per audio group, in the
    /// order of <see cref="AudioGroupsNx"/>, each holding the clips of its group in manifest order.
    /// </summary>
    public static AudioMixerDataNx[] CreateGroupTable(Runtime pRuntime)
    {
        var aClips = new List<AudioClip?>[AudioGroupsNx.GroupCount];
        for (var g = 0; g < aClips.Length; g++) aClips[g] = new List<AudioClip?>();
        foreach (var aInfo in ReadManifest(pRuntime))
        {
            var aClip = pRuntime.Audio.Clips.Register(aInfo.Id, aInfo.Seconds);
            if (aClip is null) continue;
            var aGroup = GroupNumber(aInfo.Group);
            if (aGroup < 0)
            {
                aGroup = GroupNumberFromId(aInfo.Id);
                LogWarning($"GameAudioClips.CreateGroupTable(): \"{aInfo.Id}\" names the audio group \"{aInfo.Group}\", which does not exist; it plays as {AudioGroupsNx.Names[aGroup]}.");
            }
            aClips[aGroup].Add(aClip);
        }
        var aRows = new AudioMixerDataNx[AudioGroupsNx.GroupCount];
        for (var g = 0; g < aRows.Length; g++)
        {
            var aName = AudioGroupsNx.Names[g];
            aRows[g] = new AudioMixerDataNx
            {
                mMixerGroup = pRuntime.Audio.Mixer.AddGroup(aName),
                mName = aName,
                mExposedVolVariableName = aName,
                mAudioClips = aClips[g].ToArray(),
            };
        }
        return aRows;
    }

    /// <summary>The group number of a group name, or -1.</summary>
    public static int GroupNumber(string? pGroup)
    {
        for (var g = 0; g < AudioGroupsNx.Names.Count; g++)
        {
            if (string.Equals(AudioGroupsNx.Names[g], pGroup, StringComparison.Ordinal)) return g;
        }
        return -1;
    }

    /// <summary>The group a sound id belongs to by its prefix ("ui_", "voice_", "sfx_"); anything else is music.</summary>
    public static int GroupNumberFromId(string pId)
    {
        if (pId.StartsWith("ui_", StringComparison.Ordinal)) return AudioGroupsNx.UI;
        if (pId.StartsWith("voice_", StringComparison.Ordinal)) return AudioGroupsNx.Voice;
        if (pId.StartsWith("sfx_", StringComparison.Ordinal)) return AudioGroupsNx.Sfx;
        return AudioGroupsNx.Music;
    }

    /// <summary>The clips of a manifest text. A broken text gives none and a broken entry is left out; both are logged.</summary>
    public static IReadOnlyList<ClipInfo> Parse(string pText)
    {
        var aResult = new List<ClipInfo>();
        JsonDocument aDocument;
        try
        {
            aDocument = JsonDocument.Parse(pText, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException aEx)
        {
            LogError($"GameAudioClips.Parse(): the sound manifest is not valid JSON: {aEx.Message}");
            return aResult;
        }
        using (aDocument)
        {
            if (aDocument.RootElement.ValueKind != JsonValueKind.Object
                || !aDocument.RootElement.TryGetProperty("clips", out var aClips) || aClips.ValueKind != JsonValueKind.Array)
            {
                LogError("GameAudioClips.Parse(): the sound manifest has no \"clips\" list.");
                return aResult;
            }
            var aRate = ReadCount(aDocument.RootElement, "sampleRate", "the sound manifest");
            var aSeen = new HashSet<string>(StringComparer.Ordinal);
            var aIx = 0;
            foreach (var aEntry in aClips.EnumerateArray())
            {
                if (TryReadEntry(aEntry, aRate, out var aInfo, out var aProblem))
                {
                    if (aSeen.Add(aInfo.Id)) aResult.Add(aInfo);
                    else LogWarning($"GameAudioClips.Parse(): clip {aIx} repeats the sound id \"{aInfo.Id}\"; the first entry stays.");
                }
                else
                {
                    LogError($"GameAudioClips.Parse(): clip {aIx} of the sound manifest is left out: {aProblem}.");
                }
                aIx++;
            }
        }
        return aResult;
    }

    private static bool TryReadEntry(JsonElement pEntry, int pRate, out ClipInfo pInfo, out string pProblem)
    {
        pInfo = default;
        if (pEntry.ValueKind != JsonValueKind.Object)
        {
            pProblem = "it is not an object";
            return false;
        }
        var aId = ReadString(pEntry, "id");
        if (string.IsNullOrEmpty(aId))
        {
            pProblem = "it has no \"id\"";
            return false;
        }
        if (!pEntry.TryGetProperty("seconds", out var aSecondsValue) || aSecondsValue.ValueKind != JsonValueKind.Number
            || !aSecondsValue.TryGetDouble(out var aSeconds) || !double.IsFinite(aSeconds) || aSeconds < 0)
        {
            pProblem = $"\"{aId}\" has no length in \"seconds\"";
            return false;
        }
        var aWhere = $"the sound \"{aId}\"";
        pInfo = new ClipInfo(aId, ReadString(pEntry, "file") ?? string.Empty, (float)aSeconds,
            ReadString(pEntry, "group") ?? AudioGroupsNx.Names[GroupNumberFromId(aId)])
        {
            SampleRate = pRate,
            Samples = ReadCount(pEntry, "samples", aWhere),
            PreSkip = ReadCount(pEntry, "preSkip", aWhere),
            TrailingSamples = ReadCount(pEntry, "trailingSamples", aWhere),
            SeamSamples = ReadCount(pEntry, "seamSamples", aWhere),
        };
        if (pInfo.Samples > 0 && (pRate <= 0 || Math.Abs(pInfo.Samples / (double)pRate - aSeconds) > 0.001))
        {
            LogWarning($"GameAudioClips.Parse(): {aWhere} has {pInfo.Samples} samples at {pRate} Hz, which is not its {aSeconds} s; its sample counts are left out.");
            pInfo = pInfo with { Samples = 0, PreSkip = 0, TrailingSamples = 0, SeamSamples = 0 };
        }
        else if (pInfo.SeamSamples > pInfo.TrailingSamples)
        {
            LogWarning($"GameAudioClips.Parse(): {aWhere} has a seam of {pInfo.SeamSamples} samples but only {pInfo.TrailingSamples} after the clip; no seam is blended.");
            pInfo = pInfo with { SeamSamples = 0 };
        }
        pProblem = string.Empty;
        return true;
    }

    /// <summary>A count of samples: 0 when absent; a value that is not a whole number from 0 up is logged and read as 0.</summary>
    private static int ReadCount(JsonElement pObject, string pName, string pWhere)
    {
        if (!pObject.TryGetProperty(pName, out var aValue)) return 0;
        if (aValue.ValueKind == JsonValueKind.Number && aValue.TryGetInt32(out var aCount) && aCount >= 0) return aCount;
        LogWarning($"GameAudioClips.Parse(): \"{pName}\" of {pWhere} is not a count of samples; it is read as 0.");
        return 0;
    }

    private static string? ReadString(JsonElement pEntry, string pName) =>
        pEntry.TryGetProperty(pName, out var aValue) && aValue.ValueKind == JsonValueKind.String ? aValue.GetString() : null;

    private static void LogError(string pText) => GenLog.LogError(pText);

    private static void LogWarning(string pText) => GenLog.LogWarning(pText);
}
