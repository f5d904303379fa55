using System.Numerics;

namespace Engine.Tweening;

// Components of the drawing and interface model implement these so that their colour, alpha or anchored position
// can be tweened. A tween of such a target counts on (and dies with) the component's object.

/// <summary>A component whose colour can be tweened (a sprite renderer, a text).</summary>
public interface IColorTweenTarget
{
    Color TweenColor { get; set; }
}

/// <summary>A component whose alpha can be tweened (a sprite renderer, a text, a panel group).</summary>
public interface IAlphaTweenTarget
{
    float TweenAlpha { get; set; }
}

/// <summary>A component with an anchored position that can be tweened (an interface rectangle).</summary>
public interface IAnchoredPositionTweenTarget
{
    Vector2 AnchoredPosition { get; set; }
}
