using Engine;
using Game.Framework;

namespace Norvex;

/// <summary>Makes piece objects from piece ids: sprite sets 0 (normal) and 1 (connected) by id, set 2 the glow outlines.</summary>
public sealed class PipePuzzleSimplePipeCreator : Component
{
    /// <summary>Set in the scene: sprite sets 0, 1 and 2.</summary>
    public SpritesLoaderHelper? SpritesLoader;

    /// <summary>Set in the scene.</summary>
    public Prefab? PipeTemplate;

    /// <summary>A new unparented piece of the id; none for a negative id.</summary>
    public SceneObject? CreatePipe(int pPipeID)
    {
        if (pPipeID < 0 || PipeTemplate is null) return null;
        var aObject = PipeTemplate.Instantiate();
        var aPipe = aObject.GetComponent<PipePuzzleSimplePipe>();
        if (aPipe is null) return aObject;
        aPipe.mID = pPipeID;
        var aIndex = PipeShapes.SpriteIndexOf(pPipeID);
        var aSets = SpritesLoader?.mArrays ?? [];
        aPipe.mSprite = SpriteAt(aSets, 0, aIndex);
        aPipe.mSpriteConnected = SpriteAt(aSets, 1, aIndex);
        if (aPipe.mRenderer.IsAlive()) aPipe.mRenderer!.Sprite = aPipe.mSprite;
        if (pPipeID is >= 1 and <= PipeShapes.LastEndPointId && aPipe.mGlow.IsAlive())
        {
            var (aOutline, aDegrees) = PipeShapes.GlowTable[pPipeID - 1];
            aPipe.mGlow!.Sprite = SpriteAt(aSets, 2, aOutline);
            aPipe.mGlow.Object.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, aDegrees);
        }
        return aObject;
    }

    /// <summary>A new empty list (the game keeps no list of its pieces).</summary>
    public List<SceneObject> GetPipes() => new();

    private static Engine.Drawing.Sprite? SpriteAt(SpritesLoaderHelper.SpriteArray[] pSets, int pSet, int pIndex) =>
        pSet < pSets.Length && pIndex >= 0 && pIndex < pSets[pSet].mSprites.Length ? pSets[pSet].mSprites[pIndex] : null;
}
