using System.Runtime.InteropServices.JavaScript;
using Web.Browser;

namespace Web.Probe;

/// <summary>What the browser tests of the game's font read: the advances the game lays texts out with.</summary>
public static partial class ProbeExports
{
    /// <summary>The advance of each character of <paramref name="pCharacters"/> in the game's metrics of a font, as fractions of the size.</summary>
    [JSExport]
    [return: JSMarshalAs<JSType.Array<JSType.Number>>]
    public static double[] FontAdvances(string pFont, string pCharacters)
    {
        if (BrowserHost.Current is not { } aHost) return [];
        var aMetrics = aHost.Runtime.Drawing.Fonts.Get(pFont);
        var aAdvances = new double[pCharacters.Length];
        for (var i = 0; i < aAdvances.Length; i++) aAdvances[i] = aMetrics.GetAdvance(pCharacters[i]);
        return aAdvances;
    }
}
