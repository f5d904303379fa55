using Engine;

namespace Game.Framework;

/// <summary>
/// Tells the player, once, that the game can no longer write the player's files: a full or refusing storage (in the
/// browser every save then fails while play goes on). The writers of the save, the settings and the profile list
/// report each write here by file name. The first failure while no file is failing arms the notice; the next top
/// information line in play (<see cref="InfoDisplayTop"/>) takes it and shows <see cref="Term"/>, once, however many
/// saves fail after it. Nothing else changes: every file keeps its last good version, and each later save tries again.
/// When every failing file has been written again the notice is cleared, so a later failure is told anew.
/// </summary>
public static class SaveFailureNotice
{
    /// <summary>The localisation term of the message.</summary>
    public const string Term = "UI_GameNotSaved";

    private static readonly HashSet<string> sFailing = new(StringComparer.Ordinal);
    private static bool sPending;

    static SaveFailureNotice() => StaticState.Register(static () =>
    {
        sFailing.Clear();
        sPending = false;
    });

    /// <summary>True while the last write of some player file failed.</summary>
    public static bool IsFailing => sFailing.Count > 0;

    /// <summary>True while a failure waits to be shown.</summary>
    public static bool IsPending => sPending;

    /// <summary>How the write of the player file <paramref name="pName"/> ended.</summary>
    public static void ReportWrite(string pName, bool pWritten)
    {
        if (pWritten)
        {
            if (sFailing.Remove(pName) && sFailing.Count == 0) sPending = false;
            return;
        }
        if (sFailing.Count == 0) sPending = true;
        sFailing.Add(pName);
    }

    /// <summary>True once for an armed notice (which is then shown by the caller); false when none waits.</summary>
    internal static bool TakePending()
    {
        if (!sPending) return false;
        sPending = false;
        return true;
    }
}
