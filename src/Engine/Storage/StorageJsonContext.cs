using System.Text.Json.Serialization;

namespace Engine.Storage;

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(PreferenceFile))]
internal sealed partial class StorageJsonContext : JsonSerializerContext
{
}
