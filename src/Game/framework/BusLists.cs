using Game.Match3;

namespace Game.Framework;

/// <summary>
/// Registers one listener's handler for a list of event names on a bus given by its name, as the level host hands its
/// lists to the listeners of a board: "Match3EventHandler" is the match-3 board's bus, "GameEventManagerNx" the general
/// bus.
/// </summary>
public static class BusLists
{
    public const string Match3BusName = "Match3EventHandler";
    public const string GeneralBusName = "GameEventManagerNx";

    /// <summary>
    /// Adds (<paramref name="pAdd"/> true) or removes <paramref name="pHandler"/> for each name of
    /// <paramref name="aEvents"/>, in order, on the bus named <paramref name="pHandlerType"/>; empty names are skipped.
    /// A missing or empty list or bus name does nothing; another bus name is logged (under <paramref name="pOwner"/>'s
    /// name) and does nothing.
    /// </summary>
    public static void AddRemove(string pOwner, bool pAdd, string? pHandlerType, List<string>? aEvents, GameEventHandler pHandler)
    {
        if (aEvents is null || aEvents.Count == 0 || string.IsNullOrEmpty(pHandlerType)) return;
        bool aMatch3;
        if (pHandlerType == Match3BusName) aMatch3 = true;
        else if (pHandlerType == GeneralBusName) aMatch3 = false;
        else
        {
            GenLog.LogWarning($"{pOwner}.AddRemoveHandlers(): there is no bus \"{pHandlerType}\" (only \"{Match3BusName}\" and \"{GeneralBusName}\"); no handler is {(pAdd ? "added" : "removed")}.");
            return;
        }
        foreach (var aName in aEvents)
        {
            if (string.IsNullOrEmpty(aName)) continue;
            if (aMatch3)
            {
                if (pAdd) Match3EventHandler.AddHandler(aName, pHandler);
                else Match3EventHandler.RemoveHandler(aName, pHandler);
            }
            else if (pAdd) GameEventManagerNx.AddHandler(aName, pHandler);
            else GameEventManagerNx.RemoveHandler(aName, pHandler);
        }
    }
}
