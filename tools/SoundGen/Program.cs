using System.Globalization;
using System.Text;
using System.Text.Json;
using SoundGen;

// Synthesizes every sound of the game into src/Game/resources/Audio/<id>.wav (16-bit PCM, mono, 22050 Hz) and writes
// the manifest Audio/Clips.json (id, file relative to resources/, length in seconds, audio group).
//   SoundGen [--out FOLDER]     (default: src/Game/resources/Audio of the repository this runs in)
string? aOut = null;
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) aOut = args[++i];
    else
    {
        Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: SoundGen [--out FOLDER]");
        return 2;
    }
}
aOut ??= DefaultOutput();
if (aOut is null)
{
    Console.Error.WriteLine("SoundGen: the repository (Game.slnx) was not found above the current folder; give --out.");
    return 2;
}
Directory.CreateDirectory(aOut);

var aRecipes = Effects.All.Concat(Music.All).OrderBy(r => r.Id, StringComparer.Ordinal).ToList();
var aIds = new HashSet<string>(StringComparer.Ordinal);
var aEntries = new List<(string Id, string File, double Seconds, string Group)>();
long aTotalBytes = 0;
foreach (var (aId, aGroup, aMake) in aRecipes)
{
    if (!aIds.Add(aId)) throw new InvalidOperationException($"The sound id \"{aId}\" has two recipes.");
    var aSamples = aMake(new Rng(aId));
    var aBytes = WavFile.Encode(aSamples, Dsp.Rate);
    File.WriteAllBytes(Path.Combine(aOut, aId + ".wav"), aBytes);
    aTotalBytes += aBytes.Length;
    var aSeconds = Math.Round((double)aSamples.Length / Dsp.Rate, 6);
    aEntries.Add((aId, "Audio/" + aId + ".wav", aSeconds, aGroup));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{aId,-32} {aGroup,-6} {aSeconds,8:0.000} s {aBytes.Length,8} bytes"));
}

// Files of ids that are no longer made would linger and disagree with the manifest.
foreach (var aFile in Directory.GetFiles(aOut, "*.wav"))
{
    if (aIds.Contains(Path.GetFileNameWithoutExtension(aFile))) continue;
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
    $"{aEntries.Count} sounds, {aEntries.Sum(e => e.Seconds):0.0} s, {aTotalBytes / 1024.0 / 1024.0:0.00} MB in {aOut}"));
return 0;

static string? DefaultOutput()
{
    for (var aDir = new DirectoryInfo(Directory.GetCurrentDirectory()); aDir is not null; aDir = aDir.Parent)
    {
        if (File.Exists(Path.Combine(aDir.FullName, "Game.slnx"))) return Path.Combine(aDir.FullName, "src", "Game", "resources", "Audio");
    }
    return null;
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
