using System.Numerics;
using Engine.Drawing;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A choice from a list of texts. Its caption label shows the chosen option; a click opens the list over everything
/// else on its canvas, under the drop-down (above it when there is no room below), with the chosen option marked; a
/// click on an option chooses it and closes the list, a click anywhere else (or Escape) closes it. A list taller than
/// the room on either side gets the side with more room, as many whole options high as fit there, and scrolls (the
/// wheel, three options a notch, or a drag); it opens with the chosen option in view.
/// <para><see cref="Value"/> is the position of the chosen option, kept inside the list (0 for an empty list). Every
/// change reports to <see cref="OnValueChanged"/>, whether the player made it or code did through <see cref="Value"/>
/// or <see cref="SetValue"/>; <see cref="SetValueWithoutNotify"/> reports nothing. After changing
/// <see cref="Options"/> directly, call <see cref="RefreshShownValue"/>.</para>
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int mValue;
    private SceneObject? mBlocker;
    private SceneObject? mList;
    private RectTransform? mListContent;

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>The option texts in list order.</summary>
    public List<string> Options { get; } = new();

    /// <summary>The label that shows the chosen option, or null.</summary>
    public Label? CaptionLabel { get; set; }

    /// <summary>Height of one option in the open list, in reference pixels; 36 by default.</summary>
    public float ItemHeight { get; set; } = 36f;

    /// <summary>Font size of the open list; the caption's when 0 (the default).</summary>
    public float ItemFontSize { get; set; }

    public Color ListColor { get; set; } = new(0.12f, 0.12f, 0.16f, 0.96f);
    public Color ItemColor { get; set; } = new(0.22f, 0.22f, 0.28f);
    public Color ChosenItemColor { get; set; } = new(0.35f, 0.45f, 0.7f);
    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => mList is not null && mList.Alive;

    /// <summary>The open list's object (the window the options scroll in), or null.</summary>
    public SceneObject? ListObject => IsExpanded ? mList : null;

    /// <summary>The open list's options (its children, in order), or null.</summary>
    public RectTransform? ListContent => IsExpanded && mListContent is not null && mListContent.Alive ? mListContent : null;

    /// <summary>The chosen position; setting it reports a change.</summary>
    public int Value
    {
        get => mValue;
        set => Set(value, pNotify: true);
    }

    public void SetValue(int pValue) => Set(pValue, pNotify: true);

    public void SetValueWithoutNotify(int pValue) => Set(pValue, pNotify: false);

    public void AddOptions(IEnumerable<string> pOptions)
    {
        if (pOptions is null) return;
        foreach (var aOption in pOptions) Options.Add(aOption ?? string.Empty);
        RefreshShownValue();
    }

    /// <summary>Empties the list; the value becomes 0 without a report.</summary>
    public void ClearOptions()
    {
        Options.Clear();
        mValue = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption (keeps the value inside the list first).</summary>
    public void RefreshShownValue()
    {
        mValue = Math.Clamp(mValue, 0, Math.Max(0, Options.Count - 1));
        if (CaptionLabel is not null && CaptionLabel.Alive)
            CaptionLabel.Text = mValue < Options.Count ? Options[mValue] : string.Empty;
    }

    public void OnPointerClick(PointerEventData pEvent)
    {
        if (pEvent.Button != PointerButton.Left || !IsInteractable()) return;
        if (IsExpanded) Hide();
        else Show();
    }

    /// <summary>Opens the list (nothing when it is open, the list is empty or the drop-down has no canvas).</summary>
    public void Show()
    {
        if (IsExpanded || !IsActiveAndEnabled || Options.Count == 0) return;
        var aCanvas = Canvas.RootOf(Object);
        if (aCanvas is null)
        {
            Runtime.Console.Error($"{this}: Show(): the drop-down is not on a canvas; the list cannot open.");
            return;
        }
        Runtime.Build(() => BuildList(aCanvas));
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (mBlocker is not null) SceneObject.Destroy(mBlocker);
        if (mList is not null) SceneObject.Destroy(mList);
        mBlocker = null;
        mList = null;
        mListContent = null;
    }

    internal void Choose(int pIndex)
    {
        Hide();
        Set(pIndex, pNotify: true);
    }

    private void Set(int pValue, bool pNotify)
    {
        var aValue = Math.Clamp(pValue, 0, Math.Max(0, Options.Count - 1));
        if (aValue == mValue) return;
        mValue = aValue;
        RefreshShownValue();
        if (pNotify) OnValueChanged.Invoke(aValue);
    }

    protected internal override void OnCreated() => RefreshShownValue();

    protected internal override void Step()
    {
        if (IsExpanded && Runtime.Input.GetKeyDown(Key.Escape)) Hide();
    }

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    protected internal override void OnDestroyed() => Hide();

    private void BuildList(Canvas pCanvas)
    {
        var aCanvasObject = pCanvas.Object;
        mBlocker = new SceneObject(Name + " Blocker", aCanvasObject);
        RectTransform.Of(mBlocker).Stretch();
        mBlocker.AddComponent<Image>().Color = Color.Clear;
        mBlocker.AddComponent<DropdownBlocker>().Owner = this;

        var aOwnRect = RectTransform.Of(Object);
        var aBox = aOwnRect.WorldRect;
        var aCanvasBox = pCanvas.Rect.WorldRect;
        var aFullHeight = ItemHeight * Options.Count;
        var aRoomBelow = aBox.YMin - aCanvasBox.YMin;
        var aRoomAbove = aCanvasBox.YMax - aBox.YMax;
        var aBelow = aFullHeight <= aRoomBelow || (aFullHeight > aRoomAbove && aRoomBelow >= aRoomAbove);
        var aRoom = aBelow ? aRoomBelow : aRoomAbove;
        var aHeight = aFullHeight <= aRoom || ItemHeight <= 0f ? aFullHeight : Math.Max(1f, MathF.Floor(aRoom / ItemHeight)) * ItemHeight;
        var aCentre = aCanvasBox.Center;

        mList = new SceneObject(Name + " List", aCanvasObject);
        var aListRect = RectTransform.Of(mList);
        aListRect.Set(new Vector2(0.5f, 0.5f), aBelow ? new Vector2(0f, 1f) : new Vector2(0f, 0f),
            new Vector2(aBox.XMin - aCentre.X, (aBelow ? aBox.YMin : aBox.YMax) - aCentre.Y),
            new Vector2(aBox.Width, aHeight));
        mList.AddComponent<Image>().Color = ListColor;

        var aContentObject = new SceneObject("Content", mList);
        mListContent = RectTransform.Of(aContentObject);
        mListContent.AnchorMin = new Vector2(0f, 1f);
        mListContent.AnchorMax = new Vector2(1f, 1f);
        mListContent.Pivot = new Vector2(0.5f, 1f);
        mListContent.SizeDelta = new Vector2(0f, aFullHeight);
        // The chosen option in view: in the middle of the window, as far as the list's ends allow.
        var aScrolled = Math.Clamp(mValue * ItemHeight - (aHeight - ItemHeight) * 0.5f, 0f, aFullHeight - aHeight);
        mListContent.AnchoredPosition = new Vector2(0f, aScrolled);
        var aScroll = mList.AddComponent<ScrollView>();
        aScroll.Content = mListContent;
        aScroll.Horizontal = false;
        aScroll.ScrollSensitivity = ItemHeight * 3f;

        var aFontSize = ItemFontSize > 0f ? ItemFontSize : CaptionLabel?.FontSize ?? 24f;
        for (var i = 0; i < Options.Count; i++)
        {
            var aItem = new SceneObject("Item " + i, aContentObject);
            var aItemRect = RectTransform.Of(aItem);
            aItemRect.AnchorMin = new Vector2(0f, 1f);
            aItemRect.AnchorMax = new Vector2(1f, 1f);
            aItemRect.Pivot = new Vector2(0.5f, 1f);
            aItemRect.SizeDelta = new Vector2(0f, ItemHeight);
            aItemRect.AnchoredPosition = new Vector2(0f, -i * ItemHeight);
            aItem.AddComponent<Image>().Color = i == mValue ? ChosenItemColor : ItemColor;
            var aChoice = aItem.AddComponent<DropdownItem>();
            aChoice.Owner = this;
            aChoice.Index = i;

            var aText = new SceneObject("Label", aItem);
            var aTextRect = RectTransform.Of(aText);
            aTextRect.Stretch();
            aTextRect.OffsetMin = new Vector2(10f, 0f);
            aTextRect.OffsetMax = new Vector2(-10f, 0f);
            var aLabel = aText.AddComponent<Label>();
            aLabel.Text = Options[i];
            aLabel.RichText = false;
            aLabel.FontSize = aFontSize;
            aLabel.Alignment = TextAlignment.Left;
            aLabel.Color = ItemTextColor;
        }
    }
}

/// <summary>One option of an open drop-down list.</summary>
public sealed class DropdownItem : Selectable, IPointerClickHandler
{
    public Dropdown? Owner { get; internal set; }
    public int Index { get; internal set; }

    public void OnPointerClick(PointerEventData pEvent)
    {
        if (pEvent.Button != PointerButton.Left || !IsInteractable()) return;
        Owner?.Choose(Index);
    }
}

/// <summary>The invisible cover behind an open drop-down list: a click on it closes the list.</summary>
internal sealed class DropdownBlocker : Component, IPointerClickHandler
{
    public Dropdown? Owner { get; set; }

    public void OnPointerClick(PointerEventData pEvent) => Owner?.Hide();
}
