using Engine;
using Engine.UI;
using Game.Framework;
using Game.Presentation;

namespace Game.Meta.Story;

/// <summary>The texts of the story screens: a term's translation (the term itself when it has none) with the player's name, broken into lines that fit their label.</summary>
public static class StoryText
{
    /// <summary>
    /// The translation of <paramref name="pTerm"/>, or the term when it has none ("" for an empty term), with the
    /// current player's name put in for "&lt;&lt;PLAYERNAME&gt;&gt;" and "&lt;PLAYERNAME&gt;".
    /// </summary>
    public static string Localized(string pTerm) => PlayerNameText.Fill(GenMiscHelpers.GetTranslatedText(pTerm));

    /// <summary>Sets <paramref name="pText"/> on the fader's label, broken at spaces to the label's width (labels break only at line feeds).</summary>
    public static void SetWrapped(FadeTmProText? pFader, string pText)
    {
        if (pFader is null) return;
        pFader.SetText(Wrapped(pFader.GetComponent<Label>(), pText));
    }

    /// <summary><paramref name="pText"/> broken at spaces to the width of <paramref name="pLabel"/>.</summary>
    public static string Wrapped(Label? pLabel, string pText)
    {
        if (pLabel is null || string.IsNullOrEmpty(pText)) return pText;
        var aWidth = RectTransform.Of(pLabel.Object).Size.X;
        return StoryTypewriter.Wrap(pText, pLabel.Runtime.Drawing.Fonts.Get(pLabel.FontName), pLabel.FontSize, aWidth);
    }
}
