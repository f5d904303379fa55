using Engine.Drawing;
using Game.Framework;
using Game.Match3;

namespace Norvex;

/// <summary>The pipe puzzle's sprites as the game loads them from the sheet named by <see cref="PipeArtNames"/>.</summary>
public static class PipeSprites
{
    public static Sprite[] Frames(string pSet) => BoardArt.SheetFrames(PipeArtNames.SheetPath, pSet);

    public static Sprite? First(string pSet)
    {
        var aFrames = Frames(pSet);
        return aFrames.Length > 0 ? aFrames[0] : null;
    }

    /// <summary>The piece maker's three sets: normal, connected, glow outlines.</summary>
    public static SpritesLoaderHelper.SpriteArray[] PieceSets() =>
    [
        new() { mSprites = Frames(PipeArtNames.SetNormal) },
        new() { mSprites = Frames(PipeArtNames.SetConnected) },
        new() { mSprites = Frames(PipeArtNames.SetGlow) },
    ];
}
