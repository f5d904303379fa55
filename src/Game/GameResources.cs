using Engine.Diagnostics;
using Engine.Resources;

namespace Game;

/// <summary>The game's own resources: everything under resources/ ships inside this assembly.</summary>
public static class GameResources
{
    /// <summary>A resource store that reads the game's embedded resources.</summary>
    public static ResourceStore CreateStore(DiagnosticConsole? pConsole = null) =>
        new ResourceStore(pConsole).Add(new EmbeddedResourceProvider(typeof(GameResources).Assembly));
}
