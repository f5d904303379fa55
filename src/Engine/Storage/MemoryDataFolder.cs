namespace Engine.Storage;

public sealed class MemoryDataFolder : IDataFolder
{
}
