namespace Engine.Resources;

/// <summary>Text resources and streaming assets by name (placeholder).</summary>
public sealed class ResourceStore
{
}
