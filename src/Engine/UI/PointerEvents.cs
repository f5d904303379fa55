using System.Numerics;
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// What a pointer event is about. The router keeps one record per button and reuses it: read it during the call,
/// do not keep it. Screen positions are pixels (origin top-left, y down).
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The button of a press, release, click or drag; left for enter and exit.</summary>
    public PointerButton Button { get; internal set; }

    public Vector2 Position { get; internal set; }

    /// <summary>The position in the interface's space (reference pixels around the origin), through the interface view.</summary>
    public Vector2 InterfacePosition { get; internal set; }

    /// <summary>The position in the world, through the main camera (the same as the interface position while the camera sits at the origin).</summary>
    public Vector2 WorldPosition { get; internal set; }

    /// <summary>How far the pointer moved since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the button went down (screen pixels and world).</summary>
    public Vector2 PressPosition { get; internal set; }
    public Vector2 PressInterfacePosition { get; internal set; }
    public Vector2 PressWorldPosition { get; internal set; }

    /// <summary>The object under the pointer now (an interface element or a collider's object), or null.</summary>
    public SceneObject? PointerCurrent { get; internal set; }

    /// <summary>The object the button went down on (before looking for a receiver), or null.</summary>
    public SceneObject? PressTarget { get; internal set; }

    /// <summary>The object that received the press (it gets the release), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that receives the drag, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>True between the begin-drag and the end-drag.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>True when the object under the pointer is an interface element (false: a world collider, or nothing).</summary>
    public bool IsOverInterface { get; internal set; }

    /// <summary>
    /// A press receiver may clear this in its press handler: the drag then starts at the first move, without the
    /// router's threshold (a slider follows the pointer at once).
    /// </summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>False once a drag went to another object than the press: the release is then no click.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Turns the current screen position into the local space of an element.</summary>
    public bool TryGetLocalPosition(RectTransform pRect, out Vector2 pLocal) => pRect.TryWorldToLocal(InterfacePosition, out pLocal);

    internal void ResetPress()
    {
        PressTarget = null;
        PointerPress = null;
        PointerDrag = null;
        IsDragging = false;
        UseDragThreshold = true;
        EligibleForClick = false;
    }

    public override string ToString() =>
        $"pointer {Button} at {Position} (world {WorldPosition}) over {PointerCurrent?.Name ?? "nothing"}, pressed on {PointerPress?.Name ?? "nothing"}";
}

/// <summary>The pointer came over the object (or one of its children).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData pEvent);
}

/// <summary>The pointer left the object (and its children).</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData pEvent);
}

/// <summary>A button went down over the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData pEvent);
}

/// <summary>The button that went down over the object went up (wherever the pointer is then).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData pEvent);
}

/// <summary>A button went down and up over the object.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData pEvent);
}

/// <summary>The pointer started moving with a button held after going down over the object.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData pEvent);
}

/// <summary>The pointer moved during a drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData pEvent);
}

/// <summary>The button of a drag went up.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData pEvent);
}
