using System.Text.Json.Serialization;

namespace Game.Match3;

/// <summary>The JSON metadata of the match-3 files: public fields by name in declaration order, enums as integers.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(LevelsData))]
[JsonSerializable(typeof(LevelData))]
internal sealed partial class Match3JsonContext : JsonSerializerContext
{
}
