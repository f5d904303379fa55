using Engine;
using Engine.Drawing;
using Engine.Physics;

namespace Norvex;

/// <summary>One square of the pipe board, or one slot of the inventory (whose label shows the slot's count).</summary>
public sealed class PipePuzzleSimpleBoardSquare : Component
{
    /// <summary>Set in the template: the square's sprite renderer.</summary>
    public SpriteRenderer? Renderer;

    /// <summary>Row and column of the square or slot.</summary>
    public (int, int) mIx = (-1, -1);

    /// <summary>Set in the template: the count label of an inventory slot.</summary>
    public TextRenderer? mTextMesh;

    /// <summary>Set in the template.</summary>
    public Collider2D? mCollider;

    public bool mColliderEnabled = true;

    /// <summary>Stores the value and switches the collider with it.</summary>
    public bool ColliderEnabled
    {
        get => mColliderEnabled;
        set
        {
            mColliderEnabled = value;
            if (mCollider.IsAlive()) mCollider!.Enabled = value;
        }
    }
}
