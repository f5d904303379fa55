namespace Engine.Storage;

public sealed class MemoryPreferenceStore : IPreferenceStore
{
}
