using System.Text.Json.Serialization;

namespace Game.PlayerData;

/// <summary>Reader and writer metadata of the three player-data files (fields as keys in declaration order, enums as integers).</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(PlayerSaveDataNx))]
[JsonSerializable(typeof(PlrProfileManager.PlayerProfiles))]
[JsonSerializable(typeof(PlrGameSettingsManager.PlayerGameSettingsData))]
internal sealed partial class PlayerDataJsonContext : JsonSerializerContext
{
}
