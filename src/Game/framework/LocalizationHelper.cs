using System.Globalization;
using Engine;
using Engine.Drawing;
using Engine.UI;

namespace Game.Framework;

/// <summary>
/// Makes the text label on its object show the translation of <see cref="TextID"/>, filled in with <see cref="Args"/>
/// ({0}, {1}, ...), and translates it again on "LanguageChanged" of the general bus. A written backslash-n in the
/// translation becomes a line break. The label is the interface label of the object or, without one, its world text.
/// A term missing in the current language, or with an empty text there, shows the term itself (logged once).
/// </summary>
public sealed class LocalizationHelper : Component
{
    private const string ClassName = nameof(LocalizationHelper);
    public const string LanguageChangedEvent = "LanguageChanged";

    /// <summary>The localisation term (set in the scene); empty leaves the label as it is.</summary>
    public string TextID = string.Empty;

    /// <summary>Values put into the translation's placeholders (set in the scene); none uses the translation as it is.</summary>
    public string[] Args = [];

    /// <summary>The interface label written to, if the object has one.</summary>
    internal Label? mTxt;

    /// <summary>The world text written to when the object has no interface label.</summary>
    internal TextRenderer? mTxtMeshGUI;

    private GameEventHandler? mHandler;

    protected override void OnCreated()
    {
        mTxt = GetComponent<Label>();
        if (mTxt is null) mTxtMeshGUI = GetComponent<TextRenderer>();
    }

    protected override void OnStarted()
    {
        DoLocalize();
        mHandler = HandleGameEvent;
        GameEventManagerNx.AddHandler(LanguageChangedEvent, mHandler);
    }

    protected override void OnDestroyed()
    {
        if (mHandler is null) return;
        GameEventManagerNx.RemoveHandler(LanguageChangedEvent, mHandler);
        mHandler = null;
    }

    /// <summary>Writes the translation of <see cref="TextID"/> into the label.</summary>
    public void DoLocalize()
    {
        if ((mTxt is null && mTxtMeshGUI is null) || string.IsNullOrEmpty(TextID)) return;
        var aText = Runtime.Localization.Text(TextID).Replace("\\n", "\n", StringComparison.Ordinal);
        if (Args is { Length: > 0 })
        {
            try
            {
                aText = string.Format(CultureInfo.InvariantCulture, aText, Args);
            }
            catch (FormatException aEx)
            {
                GenLog.LogError($"{ClassName}.DoLocalize(): the text of \"{TextID}\" on {Name} does not take its {Args.Length} values: {aEx.Message}");
            }
        }
        if (mTxt is not null) mTxt.Text = aText;
        else mTxtMeshGUI!.Text = aText;
    }

    public void HandleGameEvent(GameEventNx pEvent)
    {
        if (pEvent.mEventType == LanguageChangedEvent) DoLocalize();
    }
}
