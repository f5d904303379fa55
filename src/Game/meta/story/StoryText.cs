using Game.Framework;

namespace Game.Meta.Story;

/// <summary>The texts of the story screens: a term's translation (the term itself when it has none).</summary>
public static class StoryText
{
    /// <summary>The translation of <paramref name="pTerm"/>, or the term when it has none; "" for an empty term.</summary>
    public static string Localized(string pTerm) => GenMiscHelpers.GetTranslatedText(pTerm);
}
