using Engine.Diagnostics;

namespace Engine.Drawing;

/// <summary>
/// A simple model of a font's measures, as fractions of the font size: the advance of each character (a table, with
/// a default for the rest) and the line height. The default is 0.5 for every advance and 1.2 for the line height.
/// The browser host may replace a font's metrics with measured ones; texts lay out again when it does.
/// </summary>
public sealed class FontMetrics
{
    private readonly Dictionary<char, float> mAdvances = new();
    // The advances of the first 128 characters (digits and Latin letters, most of what is laid out) as a table.
    private readonly float[] mAsciiAdvances = new float[128];

    public FontMetrics(string pName, float pDefaultAdvance = 0.5f, float pLineHeight = 1.2f)
    {
        Name = pName ?? string.Empty;
        DefaultAdvance = pDefaultAdvance > 0f && float.IsFinite(pDefaultAdvance) ? pDefaultAdvance : 0.5f;
        LineHeight = pLineHeight > 0f && float.IsFinite(pLineHeight) ? pLineHeight : 1.2f;
        Array.Fill(mAsciiAdvances, DefaultAdvance);
    }

    public string Name { get; }

    /// <summary>Advance of a character the table does not hold, as a fraction of the font size.</summary>
    public float DefaultAdvance { get; }

    /// <summary>Height of a line as a fraction of the font size.</summary>
    public float LineHeight { get; }

    /// <summary>Changes with every change of the table.</summary>
    public int Version { get; private set; }

    /// <summary>Sets the advance of one character as a fraction of the font size (a value that is not a number ≥ 0 is ignored).</summary>
    public void SetAdvance(char pCharacter, float pFraction)
    {
        if (!(pFraction >= 0f) || !float.IsFinite(pFraction)) return;
        mAdvances[pCharacter] = pFraction;
        if (pCharacter < (char)mAsciiAdvances.Length) mAsciiAdvances[pCharacter] = pFraction;
        Version++;
    }

    /// <summary>The characters the table holds.</summary>
    public IEnumerable<char> Characters => mAdvances.Keys;

    /// <summary>The advance of a character as a fraction of the font size.</summary>
    public float GetAdvance(char pCharacter)
    {
        if (pCharacter < (char)mAsciiAdvances.Length) return mAsciiAdvances[pCharacter];
        return mAdvances.TryGetValue(pCharacter, out var aFraction) ? aFraction : DefaultAdvance;
    }
}

/// <summary>The font metrics of a runtime by font name; an unknown name measures with <see cref="Default"/>.</summary>
public sealed class FontLibrary
{
    private readonly Dictionary<string, FontMetrics> mFonts = new(StringComparer.Ordinal);

    internal FontLibrary(DiagnosticConsole? pConsole) => Console = pConsole;

    /// <summary>The metrics of any font not registered.</summary>
    public FontMetrics Default { get; } = new("Default");

    /// <summary>Changes with every registration, so texts lay out again.</summary>
    public int Version { get; private set; }

    internal DiagnosticConsole? Console { get; }

    /// <summary>Adds or replaces the metrics of a font (by its name).</summary>
    public void Register(FontMetrics pMetrics)
    {
        if (pMetrics is null) return;
        mFonts[pMetrics.Name] = pMetrics;
        Version++;
    }

    public bool Contains(string pName) => pName is not null && mFonts.ContainsKey(pName);

    /// <summary>The metrics of a font, or <see cref="Default"/>.</summary>
    public FontMetrics Get(string? pName) => pName is not null && mFonts.TryGetValue(pName, out var aMetrics) ? aMetrics : Default;
}
