using Engine;

namespace Game.Presentation;

/// <summary>
/// The long-lived tutorial service on the kept object "TutorialManager": the first-play help, the balloons about what
/// a player meets for the first time, the board-game help and the hidden-object tutorials.
/// </summary>
public sealed partial class TutorialScript : Component
{
    /// <summary>The kept object the service lives on; the help pages find the service by it.</summary>
    public const string ObjectName = "TutorialManager";

    /// <summary>The one instance.</summary>
    public static TutorialScript? _mInstance;

    /// <summary>Closes the showing balloon on the next frame (a balloon's close button, the skip-all toggles).</summary>
    public static void RemoveHelp()
    {
        if (_mInstance is null) return;
        throw new NotImplementedException();
    }

    /// <summary>The make-a-match balloon, with the board hint on a legal swap; the help pages call it when they close.</summary>
    public void StartShowingMakeMatchTut() => throw new NotImplementedException();
}
