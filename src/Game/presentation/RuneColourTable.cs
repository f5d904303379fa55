using System.Globalization;
using Engine;

namespace Game.Presentation;

/// <summary>
/// The representative colour of every rune id, as the art generator writes it beside the rune art: the text resource
/// "Effects/RuneColours", one "id RRGGBB" a line ("#" starts a comment). A missing or broken table, or a missing or
/// broken line, is logged once and reads as white.
/// </summary>
internal sealed class RuneColourTable
{
    public const string ResourcePath = "Effects/RuneColours";

    private readonly Dictionary<int, Color> mColours = new();
    private readonly HashSet<int> mReported = new();
    private bool mMissing;

    public int Count => mColours.Count;

    public static RuneColourTable Load(Runtime pRuntime)
    {
        var aTable = new RuneColourTable();
        string? aText;
        try
        {
            aText = pRuntime.Resources.LoadText(ResourcePath);
        }
        catch (Exception aEx)
        {
            aText = null;
            Game.Framework.GenLog.LogError($"RuneColourTable.Load(): reading \"{ResourcePath}\" failed: {aEx.Message}");
        }
        if (aText is null)
        {
            aTable.mMissing = true;
            Game.Framework.GenLog.LogError($"RuneColourTable.Load(): the table \"{ResourcePath}\" is missing; effects are not tinted.");
            return aTable;
        }
        aTable.Parse(aText);
        return aTable;
    }

    internal void Parse(string pText)
    {
        var aLineNumber = 0;
        foreach (var aRaw in pText.Split('\n'))
        {
            aLineNumber++;
            var aLine = aRaw.Trim();
            if (aLine.Length == 0 || aLine[0] == '#') continue;
            var aParts = aLine.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (aParts.Length == 2 && int.TryParse(aParts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var aId)
                && aParts[1].Length == 6 && int.TryParse(aParts[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var aRgb))
            {
                mColours[aId] = new Color(((aRgb >> 16) & 0xFF) / 255f, ((aRgb >> 8) & 0xFF) / 255f, (aRgb & 0xFF) / 255f, 1f);
                continue;
            }
            Game.Framework.GenLog.LogError($"RuneColourTable.Parse(): line {aLineNumber} of \"{ResourcePath}\" is not \"id RRGGBB\": \"{aLine}\"; left out.");
        }
    }

    /// <summary>The colour of a rune id; white (logged once per id) when the table has none.</summary>
    public Color Get(int pRuneId)
    {
        if (mColours.TryGetValue(pRuneId, out var aColour)) return aColour;
        if (!mMissing && mReported.Add(pRuneId)) Game.Framework.GenLog.LogWarning($"RuneColourTable.Get(): the table has no colour for rune {pRuneId}; white is used.");
        return Color.White;
    }
}
