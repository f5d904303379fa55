using Engine;
using Engine.Physics;

namespace Game.Minigames.Slider;

/// <summary>
/// The exit square: notes the first contact of the main block's box (tagged "Slider"). The playing field reads
/// <see cref="mIsWon"/> in its step, so the win comes in the frame after the contact.
/// </summary>
public sealed class SliderWinningSquare : Component, ICollisionReceiver2D
{
    public const string SliderTag = "Slider";

    /// <summary>The square's box, which stops every block moving right.</summary>
    public Collider2D? mCollider;

    /// <summary>Set once the main block has touched the square.</summary>
    public bool mIsWon;

    public void OnCollisionEnter2D(Collision2D pCollision)
    {
        var aOther = pCollision.OtherObject;
        if (aOther.Tag != SliderTag) return;
        if (aOther.GetComponent<SliderObject>() is { mIsMain: true }) mIsWon = true;
    }
}
