using System.Text.Json.Serialization;

namespace Game.Minigames.HiddenObject;

/// <summary>The JSON metadata of the hidden-object scenes' manifests and object state records: public fields by name, in declaration order.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(HOGSceneManifest))]
internal sealed partial class HiddenObjectJsonContext : JsonSerializerContext
{
}
