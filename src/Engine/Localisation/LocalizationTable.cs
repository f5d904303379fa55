using System.Text;
using Engine.Diagnostics;

namespace Engine.Localisation;

/// <summary>
/// Reads a language's term table: the text resource "Localization/&lt;Language&gt;" ("Localization/English.txt").
/// <para>
/// The format is one term a line, <c>Term=Text</c>, UTF-8. The term is what comes before the first "=", the text
/// everything after it; both are trimmed of spaces. Lines that are blank or start with "#" are comments. In the text,
/// "\n" stands for a line break, "\t" for a tab and "\\" for a backslash; any other "\" stays as it is. A term given
/// twice keeps the later text (with a warning); a line with no "=" or no term is skipped (with a warning). An empty
/// text is a translation like any other.
/// </para>
/// <code>
/// # Main menu
/// UI_Loading=Loading...
/// UI_Greeting=Hello,\nplayer!
/// </code>
/// </summary>
internal static class LocalizationTable
{
    public static Dictionary<string, string> Parse(string pText, string pSource, DiagnosticConsole pConsole)
    {
        var aTable = new Dictionary<string, string>(StringComparer.Ordinal);
        var aLineNumber = 0;
        foreach (var aRawLine in pText.AsSpan().EnumerateLines())
        {
            aLineNumber++;
            var aLine = aRawLine.Trim();
            if (aLine.IsEmpty || aLine[0] == '#') continue;
            var aEquals = aLine.IndexOf('=');
            var aTerm = aEquals < 0 ? ReadOnlySpan<char>.Empty : aLine[..aEquals].TrimEnd();
            if (aTerm.IsEmpty)
            {
                pConsole.Warning($"Localization: {pSource} line {aLineNumber} is not \"Term=Text\"; skipped.");
                continue;
            }
            var aTermText = aTerm.ToString();
            var aValue = Unescape(aLine[(aEquals + 1)..].TrimStart());
            if (!aTable.TryAdd(aTermText, aValue))
            {
                pConsole.Warning($"Localization: {pSource} line {aLineNumber} gives \"{aTermText}\" again; the later text is kept.");
                aTable[aTermText] = aValue;
            }
        }
        return aTable;
    }

    private static string Unescape(ReadOnlySpan<char> pText)
    {
        if (!pText.Contains('\\')) return pText.ToString();
        var aBuilder = new StringBuilder(pText.Length);
        for (var i = 0; i < pText.Length; i++)
        {
            var aChar = pText[i];
            if (aChar != '\\' || i + 1 == pText.Length)
            {
                aBuilder.Append(aChar);
                continue;
            }
            switch (pText[i + 1])
            {
                case 'n': aBuilder.Append('\n'); i++; break;
                case 't': aBuilder.Append('\t'); i++; break;
                case '\\': aBuilder.Append('\\'); i++; break;
                default: aBuilder.Append(aChar); break;
            }
        }
        return aBuilder.ToString();
    }
}
