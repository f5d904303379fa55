using System.Text.Json.Serialization;

namespace Game.Meta.Story;

/// <summary>The JSON metadata of the story table file and the statue's art manifest: public fields by name, in declaration order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(StoryInGameData.StoryTableFile))]
[JsonSerializable(typeof(StatueArt.ManifestFile))]
internal sealed partial class StoryJsonContext : JsonSerializerContext
{
}
