using Engine;
using Engine.Physics;

namespace Game.Presentation;

/// <summary>Writes a line to the debug console whenever another collider enters its object's trigger.</summary>
public sealed class SpearCollider : Component, ITriggerReceiver2D
{
    private static readonly string sLine = typeof(SpearCollider).FullName + nameof(OnTriggerEnter2D);

    public void OnTriggerEnter2D(Collider2D pOther) => Runtime.Console.Info(sLine);
}
