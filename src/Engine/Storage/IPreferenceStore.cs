namespace Engine.Storage;

/// <summary>The key-value preference store (placeholder, completed with its backends).</summary>
public interface IPreferenceStore
{
}
