namespace Engine.Storage;

/// <summary>The per-user persistent data folder (placeholder, completed with its backends).</summary>
public interface IDataFolder
{
}
