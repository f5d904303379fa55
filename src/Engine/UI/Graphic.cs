using System.Numerics;
using Engine.Drawing;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Something an interface element shows (a picture, a text). It fills its element's rectangle, is drawn by its
/// canvas in hierarchy order (later siblings over earlier ones, children over parents) and, while
/// <see cref="RaycastTarget"/> is set, catches the pointer inside its rectangle.
/// </summary>
public abstract class Graphic : Component, IColorTweenTarget, IAlphaTweenTarget
{
    private RectTransform? mRect;
    private Color mColor = Color.White;

    /// <summary>The element's rectangle (added to the object when it has none).</summary>
    public RectTransform Rect => mRect is not null && mRect.Alive ? mRect : mRect = RectTransform.Of(Object);

    /// <summary>Tint and alpha; white by default.</summary>
    public Color Color
    {
        get => mColor;
        set => SetColor(value);
    }

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => mColor.A;
        set => SetColor(mColor with { A = value });
    }

    /// <summary>Whether the pointer stops at this graphic (true by default). An invisible graphic still catches it.</summary>
    public bool RaycastTarget
    {
        get => mRaycastTarget;
        set => SetHitFlag(ref mRaycastTarget, value);
    }

    private bool mRaycastTarget = true;

    /// <summary>A second tint a widget applies for its state (normal, highlighted, pressed, disabled); white by default.</summary>
    public Color StateTint
    {
        get => mStateTint;
        internal set => SetLook(ref mStateTint, value);
    }

    private Color mStateTint = Color.White;

    /// <summary>The colour it is drawn with before the groups' alpha: <see cref="Color"/> times <see cref="StateTint"/>.</summary>
    public Color DrawColor => mColor * mStateTint;

    Color IColorTweenTarget.TweenColor
    {
        get => mColor;
        set => SetColor(value);
    }

    float IAlphaTweenTarget.TweenAlpha
    {
        get => mColor.A;
        set => SetColor(mColor with { A = value });
    }

    private void SetColor(Color pColor) => SetLook(ref mColor, pColor);

    /// <summary>
    /// Subclasses call this after changing anything that changes what they draw: the canvas drawing them then walks
    /// its tree again instead of reusing the commands of its last frame.
    /// </summary>
    protected void LookChanged() => mOwner?.NoteInterfaceChange();

    /// <summary>Sets a field that changes what the graphic draws, and tells its canvas when the value is new.</summary>
    protected void SetLook<T>(ref T pField, T pValue)
    {
        if (EqualityComparer<T>.Default.Equals(pField, pValue)) return;
        pField = pValue;
        LookChanged();
    }

    /// <summary>True when a point of the element's local space catches the pointer: inside the rectangle by default.</summary>
    public virtual bool HitTestLocal(Vector2 pLocal) => Rect.Rect.Contains(pLocal);

    /// <summary>Adds the draw commands of this graphic with the groups' alpha and the masks' clip (screen pixels).</summary>
    internal abstract void AddCommands(DrawContext pContext, float pGroupAlpha, in UiClip pClip);

    protected internal override void OnCreated() => _ = Rect;
}

/// <summary>The clip a mask above an element imposes, in screen pixels (top-left origin).</summary>
internal readonly struct UiClip
{
    public static readonly UiClip None = default;

    public UiClip(RectF pScreenRect)
    {
        HasClip = true;
        ScreenRect = pScreenRect;
    }

    public bool HasClip { get; }
    public RectF ScreenRect { get; }

    public UiClip Intersect(RectF pScreenRect) => new(HasClip ? ScreenRect.Intersect(pScreenRect) : pScreenRect);

    /// <summary>True when the clip leaves nothing to draw.</summary>
    public bool IsEmpty => HasClip && ScreenRect.IsEmpty;
}
