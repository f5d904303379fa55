using System.Numerics;
using Engine.Drawing;

namespace Engine.UI;

/// <summary>
/// Clips the elements below it to its rectangle: they are drawn only inside it, and the pointer reaches them only
/// there (a scroll view's viewport). The element's own graphic is drawn unclipped.
/// </summary>
public sealed class RectMask : Component
{
    private RectTransform? mRect;

    public RectTransform Rect => mRect is not null && mRect.Alive ? mRect : mRect = RectTransform.Of(Object);

    /// <summary>True when the world point falls inside the mask's rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 pWorld) => Rect.ContainsWorldPoint(pWorld);

    /// <summary>The mask's box in screen pixels (top-left origin) for a view.</summary>
    internal RectF ScreenRect(in CameraView pView) => Rect.Rect.Transform(Object.WorldMatrix * pView.WorldToScreenMatrix);

    protected internal override void OnCreated() => _ = Rect;
}
