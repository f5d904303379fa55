using System.Runtime.Versioning;

[assembly: SupportedOSPlatform("browser")]

namespace Web;

/// <summary>
/// The browser host's entry point. The page (wwwroot/main.js) starts the runtime, then calls
/// <see cref="Browser.HostExports.Start"/> and steps the game from its animation frames.
/// </summary>
public static class Program
{
    public static void Main()
    {
    }
}
