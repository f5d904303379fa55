using System.Globalization;
using System.Text;
using System.Text.Json;
using SoundGen;

// Synthesizes every sound of the game at 48 kHz, encodes each to Opus in WebM (src/Game/resources/Audio/<id>.webm)
// with ffmpeg and writes the manifest Audio/Clips.json: id, file relative to resources/, exact length (seconds and
// samples), what a decoder may keep around the clip (pre-skip at the start, samples after it) and the audio group.
// The WAV masters go to a folder outside the resources (default: artifacts/sound-masters, which git ignores).
//   SoundGen [--out FOLDER] [--masters FOLDER]
string? aOut = null;
string? aMasters = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) aOut = args[++i];
    else if (args[i] == "--masters" && i + 1 < args.Length) aMasters = args[++i];
    else
    {
        Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: SoundGen [--out FOLDER] [--masters FOLDER]");
        return 2;
    }
}
var aRoot = RepositoryRoot();
if ((aOut is null || aMasters is null) && aRoot is null)
{
    Console.Error.WriteLine("SoundGen: the repository (Game.slnx) was not found above the current folder; give --out and --masters.");
    return 2;
}
aOut ??= Path.Combine(aRoot!, "src", "Game", "resources", "Audio");
aMasters ??= Path.Combine(aRoot!, "artifacts", "sound-masters");
if (Path.GetFullPath(aMasters) == Path.GetFullPath(aOut))
{
    Console.Error.WriteLine("SoundGen: the masters must not be written beside the shipped sounds; give another --masters folder.");
    return 2;
}
var aEncoder = OpusEncoder.Create(aMasters, out var aProblem);
if (aEncoder is null)
{
    Console.Error.WriteLine("SoundGen: " + aProblem);
    return 3;
}
Directory.CreateDirectory(aOut);

var aRecipes = Effects.All.Concat(Music.All).OrderBy(r => r.Id, StringComparer.Ordinal).ToList();
var aIds = new HashSet<string>(StringComparer.Ordinal);
var aEntries = new List<ClipEntry>();
long aTotalBytes = 0;
foreach (var (aId, aGroup, aMake) in aRecipes)
{
    if (!aIds.Add(aId)) throw new InvalidOperationException($"The sound id \"{aId}\" has two recipes.");
    var aSamples = aMake(new Rng(aId));
    // A music loop (or a looped effect) is encoded with its first moments once more after its end: decoded on from the
    // loop's last sample, they let the player blend the wrap so the lossy coding leaves no jump at the seam.
    var aSeam = aGroup == "Music" || Effects.Looped.Contains(aId) ? Math.Min(aSamples.Length, SoundLayout.SeamSamples) : 0;
    var aInput = aSeam > 0 ? [.. aSamples, .. aSamples[..aSeam]] : aSamples;
    var aSound = aEncoder.Encode(aId, aInput, aGroup == "Music" ? SoundLayout.MusicKbps : SoundLayout.EffectKbps);
    File.WriteAllBytes(Path.Combine(aOut, aId + ".webm"), aSound.File);
    aTotalBytes += aSound.File.Length;
    var aEntry = new ClipEntry(aId, "Audio/" + aId + ".webm", aSamples.Length, aSound.Track.PreSkip,
        (int)(aSound.Track.TotalSamples - aSound.Track.PreSkip - aSamples.Length), aSeam, aGroup);
    aEntries.Add(aEntry);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{aId,-32} {aGroup,-6} {aEntry.Seconds,8:0.000} s {aSound.File.Length,7} bytes  peak {aSound.DecodedPeak:0.00}{(aSound.Gain < 1 ? $"  turned down {20 * Math.Log10(aSound.Gain):0.0} dB" : "")}"));
}

// Files of ids that are no longer made would linger and disagree with the manifest; masters do not belong here.
foreach (var aFile in Directory.GetFiles(aOut, "*.webm").Concat(Directory.GetFiles(aOut, "*.wav")).Order(StringComparer.Ordinal))
{
    if (Path.GetExtension(aFile) == ".webm" && aIds.Contains(Path.GetFileNameWithoutExtension(aFile))) continue;
    File.Delete(aFile);
    Console.WriteLine($"removed {Path.GetFileName(aFile)}");
}

using (var aStream = new MemoryStream())
{
    using (var aWriter = new Utf8JsonWriter(aStream, new JsonWriterOptions { Indented = true, IndentSize = 2, NewLine = "\n" }))
    {
        aWriter.WriteStartObject();
        aWriter.WriteNumber("sampleRate", Dsp.Rate);
        aWriter.WriteStartArray("clips");
        foreach (var aEntry in aEntries)
        {
            aWriter.WriteStartObject();
            aWriter.WriteString("id", aEntry.Id);
            aWriter.WriteString("file", aEntry.File);
            aWriter.WriteNumber("seconds", aEntry.Seconds);
            aWriter.WriteNumber("samples", aEntry.Samples);
            aWriter.WriteNumber("preSkip", aEntry.PreSkip);
            aWriter.WriteNumber("trailingSamples", aEntry.Trailing);
            aWriter.WriteNumber("seamSamples", aEntry.Seam);
            aWriter.WriteString("group", aEntry.Group);
            aWriter.WriteEndObject();
        }
        aWriter.WriteEndArray();
        aWriter.WriteEndObject();
    }
    aStream.WriteByte((byte)'\n');
    File.WriteAllBytes(Path.Combine(aOut, "Clips.json"), aStream.ToArray());
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{aEntries.Count} sounds, {aEntries.Sum(e => e.Seconds):0.0} s, {aTotalBytes / 1024.0 / 1024.0:0.00} MB in {aOut}; masters in {aMasters}"));
return 0;

static string? RepositoryRoot()
{
    for (var aDir = new DirectoryInfo(Directory.GetCurrentDirectory()); aDir is not null; aDir = aDir.Parent)
    {
        if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx"))) return aDir.FullName;
    }
    return null;
}

/// <summary>How the shipped sounds are encoded.</summary>
internal static class SoundLayout
{
    public const int MusicKbps = 48;
    public const int EffectKbps = 32;

    /// <summary>How much of a loop's start follows its end in the file (40 ms, two Opus frames).</summary>
    public const int SeamSamples = 1920;
}

/// <summary>One clip of the manifest: its exact length and the samples a decoder may keep before and after it.</summary>
internal sealed record ClipEntry(string Id, string File, int Samples, int PreSkip, int Trailing, int Seam, string Group)
{
    public double Seconds => Math.Round((double)Samples / Dsp.Rate, 6);
}

/// <summary>Writes 16-bit PCM mono WAV files.</summary>
internal static class WavFile
{
    public static byte[] Encode(double[] pSamples, int pRate)
    {
        var aDataBytes = pSamples.Length * 2;
        using var aStream = new MemoryStream(44 + aDataBytes);
        using var aWriter = new BinaryWriter(aStream, Encoding.ASCII);
        aWriter.Write("RIFF"u8);
        aWriter.Write(36 + aDataBytes);
        aWriter.Write("WAVE"u8);
        aWriter.Write("fmt "u8);
        aWriter.Write(16);
        aWriter.Write((short)1);     // PCM
        aWriter.Write((short)1);     // mono
        aWriter.Write(pRate);
        aWriter.Write(pRate * 2);    // bytes per second
        aWriter.Write((short)2);     // bytes per frame
        aWriter.Write((short)16);    // bits per sample
        aWriter.Write("data"u8);
        aWriter.Write(aDataBytes);
        foreach (var aSample in pSamples)
        {
            var aValue = double.IsFinite(aSample) ? Math.Clamp(aSample, -1.0, 1.0) : 0.0;
            aWriter.Write((short)Math.Round(aValue * 32767.0));
        }
        aWriter.Flush();
        return aStream.ToArray();
    }
}
