using System.Text.Json;

namespace ArtGen;

/// <summary>Writes a manifest the game reads: indented JSON with "\n" line ends and a final line end.</summary>
internal static class JsonManifest
{
    /// <summary>Writes one JSON object to <paramref name="pPath"/>; <paramref name="pBody"/> writes its properties.</summary>
    public static void Write(string pPath, Action<Utf8JsonWriter> pBody)
    {
        using var aStream = new MemoryStream();
        using (var aWriter = new Utf8JsonWriter(aStream, new JsonWriterOptions { Indented = true, IndentSize = 2, NewLine = "\n" }))
        {
            aWriter.WriteStartObject();
            pBody(aWriter);
            aWriter.WriteEndObject();
        }
        aStream.WriteByte((byte)'\n');
        File.WriteAllBytes(pPath, aStream.ToArray());
    }
}
