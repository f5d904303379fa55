using Engine;
using Engine.Drawing;

namespace Game.Framework;

/// <summary>
/// A holder of sprite arrays set in the scene (the rune, square, border and pipe sprite sets). Users index the arrays
/// by position; <see cref="SpriteArrayArray.ArrayType"/> is only a label.
/// </summary>
public sealed class SpritesLoaderHelper : Component
{
    public sealed class SpriteArray
    {
        public Sprite[] mSprites = Array.Empty<Sprite>();
    }

    public sealed class SpriteArrayArray
    {
        /// <summary>A label only.</summary>
        public string ArrayType = string.Empty;

        public SpriteArray[] AllArrays = Array.Empty<SpriteArray>();
    }

    /// <summary>Set in the scene.</summary>
    public SpriteArray[] mArrays = Array.Empty<SpriteArray>();

    /// <summary>Set in the scene.</summary>
    public SpriteArrayArray[] mAllArrays = Array.Empty<SpriteArrayArray>();
}
