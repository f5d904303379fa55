using Engine;
using Engine.UI;

namespace Game.Meta.Map;

/// <summary>
/// A pointer receiver on map objects: it takes the pointer's enter and exit so they do not reach what lies beneath,
/// and does nothing with them.
/// </summary>
public sealed class MapAnimations : Component, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>The number of enters received (the receiver reacts to none of them).</summary>
    public int EntersReceived { get; private set; }

    public void OnPointerEnter(PointerEventData pEvent) => EntersReceived++;

    public void OnPointerExit(PointerEventData pEvent) { }
}
