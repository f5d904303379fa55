using System.Text.Json;
using Web.Probe;

namespace Web.Browser;

/// <summary>The peak of draw commands per drawn frame, for the browser tests' probe (the runtime's phases time the stage).</summary>
internal sealed partial class CanvasDrawStage
{
    /// <summary>Where the draws are recorded (the host sets it).</summary>
    public FrameProbe? Probe { get; set; }

    partial void Drawn() => Probe?.RecordCommands(mEncoder.CommandCount);

    /// <summary>The texts sent to the page while they are noted (<see cref="NoteTexts"/>): id, content, font and runs.</summary>
    private List<(int Id, string Content, string Font, double[] Runs)>? mNotedTexts;

    /// <summary>Notes every text sent to the page from now on (or stops), handed with its frame or in a call of its own.</summary>
    public void NoteTexts(bool pOn, bool pHanded)
    {
        mNotedTexts = pOn ? new() : null;
        HandsTextsWithFrame = pHanded;
    }

    /// <summary>The texts noted so far, as a JSON array of { id, content, font, runs }.</summary>
    public string TextsNoted()
    {
        using var aStream = new MemoryStream();
        using (var aJson = new Utf8JsonWriter(aStream))
        {
            aJson.WriteStartArray();
            foreach (var (aId, aContent, aFont, aRuns) in mNotedTexts ?? new())
            {
                aJson.WriteStartObject();
                aJson.WriteNumber("id", aId);
                aJson.WriteString("content", aContent);
                aJson.WriteString("font", aFont);
                aJson.WriteStartArray("runs");
                foreach (var aNumber in aRuns) aJson.WriteNumberValue(aNumber);
                aJson.WriteEndArray();
                aJson.WriteEndObject();
            }
            aJson.WriteEndArray();
        }
        return System.Text.Encoding.UTF8.GetString(aStream.ToArray());
    }

    partial void TextSent(int pId, string pText, string pFont, ArraySegment<double> pRuns) => mNotedTexts?.Add((pId, pText, pFont, pRuns.ToArray()));
}
