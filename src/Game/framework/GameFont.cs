using System.Text.Json;
using Engine;
using Engine.Drawing;

namespace Game.Framework;

/// <summary>
/// The game's own font (resources/Fonts, made by tools/FontGen). Every text draws with it: the browser's default
/// font family begins with it. <see cref="Register"/> files its advance table ("Fonts/Quillrune.json": each
/// character's advance as a fraction of the em, the line height, the advance of any other character) as the metrics
/// of the font "Default" and of the family name, so texts lay out headless exactly as the browser draws them. A
/// missing or broken table is logged and leaves the runtime's default metrics.
/// </summary>
public static class GameFont
{
    /// <summary>The font's family name, which is also its file's name.</summary>
    public const string Family = "Quillrune";

    /// <summary>The name the game's texts use for their font.</summary>
    public const string DefaultName = "Default";

    /// <summary>The advance table's resource.</summary>
    public const string MetricsPath = "Fonts/" + Family + ".json";

    /// <summary>Registers the font's metrics with the runtime; the number of characters in its table (0 when it could not be read).</summary>
    public static int Register(Runtime pRuntime)
    {
        ArgumentNullException.ThrowIfNull(pRuntime);
        var aConsole = pRuntime.Console;
        byte[]? aBytes;
        try
        {
            aBytes = pRuntime.Resources.LoadBytes(MetricsPath);
        }
        catch (Exception aEx) when (aEx is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            aConsole.Error($"GameFont: reading \"{MetricsPath}\" failed ({aEx.Message}); texts lay out with the default metrics.");
            return 0;
        }
        if (aBytes is null)
        {
            aConsole.Error($"GameFont: \"{MetricsPath}\" is missing; texts lay out with the default metrics.");
            return 0;
        }

        var aAdvances = new List<(char Character, float Fraction)>();
        float aLineHeight, aDefault;
        try
        {
            using var aDocument = JsonDocument.Parse(aBytes);
            var aRoot = aDocument.RootElement;
            if (aRoot.ValueKind != JsonValueKind.Object || !aRoot.TryGetProperty("advances", out var aTable) || aTable.ValueKind != JsonValueKind.Object)
            {
                aConsole.Error($"GameFont: \"{MetricsPath}\" has no table \"advances\"; texts lay out with the default metrics.");
                return 0;
            }
            aLineHeight = Positive(aRoot, "lineHeight");
            aDefault = Positive(aRoot, "defaultAdvance");
            foreach (var aEntry in aTable.EnumerateObject())
            {
                if (aEntry.Name.Length != 1 || aEntry.Value.ValueKind != JsonValueKind.Number || !aEntry.Value.TryGetSingle(out var aFraction)
                    || !(aFraction >= 0f) || !float.IsFinite(aFraction))
                {
                    aConsole.Warning($"GameFont: the entry \"{aEntry.Name}\" of \"{MetricsPath}\" is not one character with an advance; left out.");
                    continue;
                }
                aAdvances.Add((aEntry.Name[0], aFraction));
            }
        }
        catch (JsonException aEx)
        {
            aConsole.Error($"GameFont: \"{MetricsPath}\" is broken ({aEx.Message}); texts lay out with the default metrics.");
            return 0;
        }
        if (aAdvances.Count == 0)
        {
            aConsole.Error($"GameFont: \"{MetricsPath}\" lists no character; texts lay out with the default metrics.");
            return 0;
        }

        // FontMetrics takes 0 (not positive) as "use the usual default".
        foreach (var aName in new[] { DefaultName, Family })
        {
            var aMetrics = new FontMetrics(aName, aDefault, aLineHeight);
            foreach (var (aCharacter, aFraction) in aAdvances) aMetrics.SetAdvance(aCharacter, aFraction);
            pRuntime.Drawing.Fonts.Register(aMetrics);
        }
        return aAdvances.Count;
    }

    private static float Positive(JsonElement pObject, string pName) =>
        pObject.TryGetProperty(pName, out var aValue) && aValue.ValueKind == JsonValueKind.Number && aValue.TryGetSingle(out var aNumber)
            && aNumber > 0f && float.IsFinite(aNumber) ? aNumber : 0f;
}
