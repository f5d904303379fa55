using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;
using Game.Match3;

namespace Game.Framework;

/// <summary>
/// The object templates of the three modal dialogs, built in code. Each makes a root that covers its parent (a dimmed
/// screen that catches every press while the dialog shows, with the canvas group that fades) holding the main dialog
/// box and its parts, lists the parts in the dialog's <c>mUIObjects</c> by its <c>UIIDs</c>, binds each button to
/// <see cref="ModalDialog.OnButtonPressed"/> with its index, and leaves the root switched off and transparent until a
/// fade-in. The button labels start as the translations of "UI_OK" and "UI_Cancel". Texts are shown as written (no
/// rich-text tags): messages may carry names that players typed.
/// Pictures come from the sheet "Ui/Modal" (tools/ArtGen, "--only modal"); without it the parts are plain rectangles.
/// </summary>
public static class DialogTemplates
{
    /// <summary>The manifest of the dialogs' sheet (a resource path without extension).</summary>
    public const string ArtManifest = "Ui/Modal";

    public const string InfoName = nameof(DialogInfo);
    public const string YesNoName = nameof(DialogYesNo);
    public const string TextEntryName = nameof(DialogTextEntry);

    public const string OkTerm = "UI_OK";
    public const string CancelTerm = "UI_Cancel";

    private static readonly Color Ink = new(0.97f, 0.95f, 0.9f, 1f);
    private static readonly Color Shadow = new(0.06f, 0.04f, 0.1f, 1f);
    private static readonly Color Dim = new(0.02f, 0.01f, 0.05f, 0.6f);

    public static readonly Prefab Info = new(InfoName, BuildInfo);
    public static readonly Prefab YesNo = new(YesNoName, BuildYesNo);
    public static readonly Prefab TextEntry = new(TextEntryName, BuildTextEntry);

    // ---------------------------------------------------------------- the three dialogs

    private static void BuildInfo(SceneObject pRoot)
    {
        var aMain = Root(pRoot, new Vector2(640f, 300f));
        var aText = Text("InstructionText", aMain, new Vector2(0f, 42f), new Vector2(580f, 170f), 32f);
        var (aOk, aOkText) = TextButton("OKButton", aMain, new Vector2(0f, -92f), "modal/button_ok", OkTerm);
        var aDialog = pRoot.AddComponent<DialogInfo>();
        aDialog.mUIObjects = [aOk, aMain, aText, aOkText];
        Bind(aDialog, aOk, (int)DialogInfo.UIIDs.OKButton);
        pRoot.SetActive(false);
    }

    private static void BuildYesNo(SceneObject pRoot)
    {
        var aMain = Root(pRoot, new Vector2(680f, 320f));
        var aText = Text("InstructionText", aMain, new Vector2(0f, 48f), new Vector2(620f, 180f), 32f);
        var (aOk, aOkText) = TextButton("OKButton", aMain, new Vector2(-145f, -98f), "modal/button_ok", OkTerm);
        var (aCancel, aCancelText) = TextButton("CancelButton", aMain, new Vector2(145f, -98f), "modal/button_cancel", CancelTerm);
        var aDialog = pRoot.AddComponent<DialogYesNo>();
        aDialog.mUIObjects = [aOk, aCancel, aMain, aText, aOkText, aCancelText];
        Bind(aDialog, aOk, (int)DialogYesNo.UIIDs.OKButton);
        Bind(aDialog, aCancel, (int)DialogYesNo.UIIDs.CancelButton);
        pRoot.SetActive(false);
    }

    private static void BuildTextEntry(SceneObject pRoot)
    {
        var aMain = Root(pRoot, new Vector2(700f, 380f));
        var aText = Text("InstructionText", aMain, new Vector2(0f, 118f), new Vector2(640f, 100f), 32f);
        var aEntry = TextField(aMain, new Vector2(0f, 14f), new Vector2(580f, 76f));
        var aRowBoth = Row("ButtonPanelOKCancel", aMain);
        var (aOk1, aOk1Text) = TextButton("OKButton1", aRowBoth, new Vector2(-145f, 0f), "modal/button_ok", OkTerm);
        var (aCancel, aCancelText) = TextButton("CancelButton", aRowBoth, new Vector2(145f, 0f), "modal/button_cancel", CancelTerm);
        var aRowOk = Row("ButtonPanelOK", aMain);
        var (aOk2, aOk2Text) = TextButton("OKButton2", aRowOk, Vector2.Zero, "modal/button_ok", OkTerm);
        aRowOk.SetActive(false);
        var aDialog = pRoot.AddComponent<DialogTextEntry>();
        aDialog.mUIObjects = [aEntry, aOk1, aCancel, aMain, aText, aRowBoth, aRowOk, aOk2, aOk1Text, aOk2Text, aCancelText];
        Bind(aDialog, aOk1, (int)DialogTextEntry.UIIDs.OKButton1);
        Bind(aDialog, aCancel, (int)DialogTextEntry.UIIDs.CancelButton);
        Bind(aDialog, aOk2, (int)DialogTextEntry.UIIDs.OKButton2);
        pRoot.SetActive(false);
    }

    // ---------------------------------------------------------------- parts

    /// <summary>The covering root (dimmed, catching presses, transparent) and its main dialog box of <paramref name="pSize"/>.</summary>
    private static SceneObject Root(SceneObject pRoot, Vector2 pSize)
    {
        RectTransform.Of(pRoot).Stretch();
        pRoot.AddComponent<CanvasGroup>().Alpha = 0f;
        var aDim = pRoot.AddComponent<Image>();
        aDim.Color = Dim;
        aDim.RaycastTarget = true;
        var aMain = Element("MainDialog", pRoot, Vector2.Zero, pSize);
        Picture(aMain, "modal/box", new Color(0.2f, 0.15f, 0.33f, 1f));
        return aMain;
    }

    private static SceneObject Row(string pName, SceneObject pMain) => Element(pName, pMain, new Vector2(0f, -118f), new Vector2(640f, 84f));

    /// <summary>A button with its plate and a label (returned second).</summary>
    private static (SceneObject Button, SceneObject Label) TextButton(string pName, SceneObject pParent, Vector2 pAt, string pSprite, string pTerm)
    {
        var aButton = Element(pName, pParent, pAt, new Vector2(250f, 78f));
        var aPlate = Picture(aButton, pSprite, new Color(0.32f, 0.25f, 0.55f, 1f));
        aPlate.RaycastTarget = true;
        aButton.AddComponent<Button>().TargetGraphic = aPlate;
        var aLabel = Text(pName + "Text", aButton, new Vector2(0f, 2f), new Vector2(230f, 62f), 32f);
        aLabel.GetComponent<Label>()!.Text = GenMiscHelpers.GetTranslatedText(pTerm);
        return (aButton, aLabel);
    }

    /// <summary>The one-line text input: its field picture, the text label inside it and the caret's colour.</summary>
    private static SceneObject TextField(SceneObject pParent, Vector2 pAt, Vector2 pSize)
    {
        var aField = Element("TextEntry", pParent, pAt, pSize);
        var aPicture = Picture(aField, "modal/field", new Color(0.05f, 0.04f, 0.1f, 1f));
        aPicture.RaycastTarget = true;
        var aInput = aField.AddComponent<InputField>();
        aInput.TargetGraphic = aPicture;
        var aTextObject = new SceneObject("Text", aField);
        var aTextRect = RectTransform.Of(aTextObject);
        aTextRect.Stretch();
        aTextRect.OffsetMin = new Vector2(22f, 6f);
        aTextRect.OffsetMax = new Vector2(-22f, -6f);
        var aLabel = aTextObject.AddComponent<Label>();
        aLabel.FontSize = 36f;
        aLabel.Alignment = TextAlignment.Left;
        aLabel.Color = Ink;
        aLabel.RichText = false;
        aInput.TextLabel = aLabel;
        aInput.CaretColor = new Color(1f, 0.86f, 0.45f, 1f);
        return aField;
    }

    private static void Bind(ModalDialog pDialog, SceneObject pButton, int pId) =>
        pButton.GetComponent<Button>()!.OnClick.AddListener(() => pDialog.OnButtonPressed(pId));

    private static SceneObject Element(string pName, SceneObject pParent, Vector2 pAt, Vector2 pSize)
    {
        var aObject = new SceneObject(pName, pParent);
        RectTransform.Of(aObject).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pAt, pSize);
        return aObject;
    }

    /// <summary>An image of a sprite of the dialogs' sheet, or a plain rectangle of <paramref name="pFallback"/> without it; it lets the pointer through.</summary>
    private static Image Picture(SceneObject pObject, string pSprite, Color pFallback)
    {
        var aImage = pObject.AddComponent<Image>();
        var aFrames = BoardArt.SheetFrames(ArtManifest, pSprite);
        aImage.Sprite = aFrames.Length > 0 ? aFrames[0] : null;
        aImage.Color = aImage.Sprite is null ? pFallback : Color.White;
        aImage.RaycastTarget = false;
        return aImage;
    }

    private static SceneObject Text(string pName, SceneObject pParent, Vector2 pAt, Vector2 pSize, float pFontSize)
    {
        var aObject = Element(pName, pParent, pAt, pSize);
        var aLabel = aObject.AddComponent<Label>();
        aLabel.FontSize = pFontSize;
        aLabel.Alignment = TextAlignment.Center;
        aLabel.Color = Ink;
        aLabel.OutlineColor = Shadow;
        aLabel.OutlineWidth = 2f;
        aLabel.RichText = false;
        return aObject;
    }
}
