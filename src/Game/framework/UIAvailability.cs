using Engine;

namespace Game.Framework;

/// <summary>Switches its object off when the component starts, if the game runs on one of <see cref="UnAvailableOnPlatforms"/>.</summary>
public sealed class UIAvailability : Component
{
    public enum Platforms
    {
        iOS = 0,
        Android = 1,
        Windows = 2,
        MacOs = 3,
    }

    private static Platforms? sPlatformForTests;
    private static bool sHasPlatformForTests;

    static UIAvailability() => StaticState.Register(static () =>
    {
        sPlatformForTests = null;
        sHasPlatformForTests = false;
    });

    /// <summary>Set in the scene: the platforms on which the object is hidden.</summary>
    public Platforms[] UnAvailableOnPlatforms = Array.Empty<Platforms>();

    /// <summary>
    /// The platform the game runs on, or null for one that is none of them (the browser, whatever system the page runs
    /// on, and other desktop systems).
    /// </summary>
    public static Platforms? CurrentPlatform
    {
        get
        {
            if (sHasPlatformForTests) return sPlatformForTests;
            if (OperatingSystem.IsBrowser()) return null;
            if (OperatingSystem.IsIOS()) return Platforms.iOS;
            if (OperatingSystem.IsAndroid()) return Platforms.Android;
            if (OperatingSystem.IsWindows()) return Platforms.Windows;
            if (OperatingSystem.IsMacOS()) return Platforms.MacOs;
            return null;
        }
    }

    /// <summary>Makes <see cref="CurrentPlatform"/> report <paramref name="pPlatform"/> (reset with the static state).</summary>
    internal static void SetPlatformForTests(Platforms? pPlatform)
    {
        sPlatformForTests = pPlatform;
        sHasPlatformForTests = true;
    }

    protected override void OnStarted()
    {
        var aPlatform = CurrentPlatform;
        if (aPlatform is null || UnAvailableOnPlatforms is null) return;
        if (Array.IndexOf(UnAvailableOnPlatforms, aPlatform.Value) >= 0) Object.SetActive(false);
    }
}
