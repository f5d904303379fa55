using System.Numerics;
using Engine.Drawing;
using Engine.Tests.Harness;

namespace Engine.Tests.Drawing;

/// <summary>Small builders shared by the drawing tests.</summary>
internal static class DrawingFixture
{
    /// <summary>A 4-frame sheet of 56 x 56 squares side by side on a 224 x 56 image.</summary>
    public static SpriteSheet AddRuneSheet(TestHost pHost, string pName = "Sprites/Runes/rune_01") =>
        pHost.Runtime.Drawing.Sprites.AddSheet(new SpriteSheetData(pName, pName, 224, 56, new[]
        {
            new SpriteFrameData("f0", 0, 0, 56, 56),
            new SpriteFrameData("f1", 56, 0, 56, 56),
            new SpriteFrameData("f2", 112, 0, 56, 56),
            new SpriteFrameData("f3", 168, 0, 56, 56),
        }));

    public static SpriteRenderer SpawnSprite(TestHost pHost, string pName, Sprite pSprite, Vector2 pPosition,
        string pLayer = "Default", int pOrder = 0, SceneObject? pParent = null) =>
        pHost.Spawn<SpriteRenderer>(pName, r =>
        {
            r.Sprite = pSprite;
            r.SortingLayerName = pLayer;
            r.SortingOrder = pOrder;
            r.Object.LocalPosition = new Vector3(pPosition, 0f);
        }, pParent);

    public static Camera SpawnCamera(TestHost pHost) => pHost.Spawn<Camera>("Main Camera");

    /// <summary>The names of the objects whose commands are in the frame, in drawing order.</summary>
    public static string[] DrawnNames(TestHost pHost)
    {
        var aFrame = pHost.Runtime.Drawing.Frame;
        var aNames = new string[aFrame.Count];
        for (var i = 0; i < aFrame.Count; i++) aNames[i] = aFrame[i].Owner?.Name ?? "?";
        return aNames;
    }

    /// <summary>Where a point of a command's own space (the unit square for sprites) lands on the screen.</summary>
    public static Vector2 ScreenPoint(in DrawCommand pCommand, float pU, float pV) => Vector2.Transform(new Vector2(pU, pV), pCommand.Transform);

    /// <summary>Two commands draw the same picture (whoever made them; a text's record is compared apart).</summary>
    public static void AssertSameDrawing(in DrawCommand pExpected, in DrawCommand pActual)
    {
        Xunit.Assert.Equal(pExpected.Kind, pActual.Kind);
        Xunit.Assert.Equal(pExpected.TextureId, pActual.TextureId);
        Xunit.Assert.Equal(pExpected.Transform, pActual.Transform);
        Xunit.Assert.Equal(pExpected.SourceRect, pActual.SourceRect);
        Xunit.Assert.Equal(pExpected.Color, pActual.Color);
        Xunit.Assert.Equal(pExpected.Blend, pActual.Blend);
        Xunit.Assert.Equal(pExpected.Material, pActual.Material);
        Xunit.Assert.Equal(pExpected.Fill, pActual.Fill);
        Xunit.Assert.Equal(pExpected.HasClip, pActual.HasClip);
        Xunit.Assert.Equal(pExpected.Clip, pActual.Clip);
    }

    public static void AssertNear(Vector2 pExpected, Vector2 pActual, float pTolerance = 0.01f)
    {
        Xunit.Assert.True(Vector2.Distance(pExpected, pActual) <= pTolerance, $"expected {pExpected}, got {pActual}");
    }
}
