using Engine.Diagnostics;
using Engine.Resources;

namespace Engine.Localisation;

/// <summary>Current language and translation of terms (placeholder).</summary>
public sealed class Localization
{
    public Localization(ResourceStore pResources, DiagnosticConsole pConsole)
    {
        _ = pResources;
        _ = pConsole;
    }
}
