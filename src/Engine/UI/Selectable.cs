using Engine.Input;

namespace Engine.UI;

/// <summary>The look a widget shows.</summary>
public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}

/// <summary>The tints of a widget's target graphic per state (multiplied with the graphic's own colour).</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState pState) => pState switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// The base of the widgets the player works with: an interactable flag, a look per state (normal, highlighted
/// under the pointer, pressed, disabled) applied as a tint to <see cref="TargetGraphic"/>, and the pointer state.
/// A widget is interactable when its own flag is set, every canvas group above it is interactable and it is active.
/// Only the left button works a widget.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool mInteractable = true;
    private Graphic? mTargetGraphic;
    private bool mTargetGraphicSet;
    private ColorBlock mColors = ColorBlock.Default;

    /// <summary>The widget's own interactable flag. A non-interactable widget still catches the pointer but does nothing.</summary>
    public bool Interactable
    {
        get => mInteractable;
        set
        {
            if (mInteractable == value) return;
            mInteractable = value;
            if (!value) IsPointerDown = false;
            RefreshLook();
        }
    }

    /// <summary>The graphic tinted by state: the graphic on the widget's own object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (!mTargetGraphicSet && mTargetGraphic is null && mOwner is not null) mTargetGraphic = mOwner.GetComponent<Graphic>();
            return mTargetGraphic;
        }
        set
        {
            if (mTargetGraphic is not null && !ReferenceEquals(mTargetGraphic, value)) mTargetGraphic.StateTint = Color.White;
            mTargetGraphic = value;
            mTargetGraphicSet = true;
            RefreshLook();
        }
    }

    public ColorBlock Colors
    {
        get => mColors;
        set
        {
            mColors = value;
            RefreshLook();
        }
    }

    /// <summary>True while the pointer is over the widget (or one of its children).</summary>
    public bool IsPointerInside { get; private set; }

    /// <summary>True while the left button that went down on the widget is held.</summary>
    public bool IsPointerDown { get; private set; }

    /// <summary>The state the widget shows now.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>True when the widget reacts to the player: its flag, every canvas group above it, and active.</summary>
    public bool IsInteractable() => mInteractable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(mOwner);

    public virtual void OnPointerEnter(PointerEventData pEvent)
    {
        IsPointerInside = true;
        RefreshLook();
    }

    public virtual void OnPointerExit(PointerEventData pEvent)
    {
        IsPointerInside = false;
        RefreshLook();
    }

    public virtual void OnPointerDown(PointerEventData pEvent)
    {
        if (pEvent.Button != PointerButton.Left || !IsInteractable()) return;
        IsPointerDown = true;
        RefreshLook();
    }

    public virtual void OnPointerUp(PointerEventData pEvent)
    {
        if (pEvent.Button != PointerButton.Left) return;
        IsPointerDown = false;
        RefreshLook();
    }

    /// <summary>Applies the tint of the current state to the target graphic.</summary>
    public void RefreshLook()
    {
        var aTarget = TargetGraphic;
        if (aTarget is null || !aTarget.Alive) return;
        aTarget.StateTint = mColors.For(CurrentState);
    }

    protected internal override void OnEnabled() => RefreshLook();

    protected internal override void OnDisabled()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        RefreshLook();
    }

    // Canvas groups above may change at any time: the look follows once per frame.
    protected internal override void LateStep() => RefreshLook();
}

/// <summary>A push button: its <see cref="OnClick"/> listeners run when the player clicks it while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData pEvent)
    {
        if (pEvent.Button != PointerButton.Left || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
