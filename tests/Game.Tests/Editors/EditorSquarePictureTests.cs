/*
 * Checks that each square kind of the editor has a picture of its own and that the palette and the
 * grid agree on it. The kinds are read from the SquareType enum, so a newly added value is covered
 * without touching the tests. Both tests build a fresh EditorRig and take
 * GameEditorUIHandler.GetSquareSprite as the common reference: the first compares the palette
 * buttons with it, the second the cells of a pushed level.
 */
using Engine.UI;
using Game.Editors;
using Game.Match3;
using Xunit;

namespace Game.Tests.Editors;

/// <summary>The square pictures the editor's palette offers and its grid shows.</summary>
public sealed class EditorSquarePictureTests
{
    [Fact]
    public void The_palette_offers_one_button_per_square_kind_each_with_a_whole_picture_of_its_own()
    {
        using var aRig = new EditorRig();
        var aKinds = Enum.GetValues<SquareType>();
        Assert.Equal(aKinds.Length, aRig.Palette.SquareButtons.Length);
        // Texture name plus the rectangle's corner identifies a picture, since several pictures
        // may be cut from one texture; Add returns false when a second kind has the same key.
        var aSeen = new HashSet<(string, float, float)>();
        foreach (var aType in aKinds)
        {
            var t = (int)aType;
            var aButton = aRig.Palette.SquareButtons[t];
            Assert.NotNull(aButton);
            var aShown = aButton!.Object.Find("Picture")!.GetComponent<Image>()!;
            var aPicture = GameEditorUIHandler.GetSquareSprite(t);
            Assert.True(aPicture is not null, $"square kind {aType} has no picture");
            Assert.Same(aPicture, aShown.Sprite);
            // A flattened picture covers the whole square: an opaque middle and corners inside the rounded edge.
            Assert.Equal((56f, 56f), (aPicture!.Rect.Width, aPicture.Rect.Height));
            Assert.True(aPicture.GetPixel(28, 28).A > 0.9f, $"square kind {aType} is clear in the middle");
            Assert.True(aPicture.GetPixel(6, 6).A > 0.9f, $"square kind {aType} is clear near its corner");
            Assert.True(aSeen.Add((aPicture.Texture.Name, aPicture.Rect.X, aPicture.Rect.Y)), $"square kind {aType} shares another kind's picture");
        }
    }

    [Fact]
    public void A_cell_of_each_kind_shows_the_picture_of_that_kind_s_palette_button()
    {
        using var aRig = new EditorRig();
        var aLevel = Game.Tests.Match3.LevelFixtures.Match3Level();
        var aKinds = Enum.GetValues<SquareType>();
        // One kind a cell, row by row through the window (squares are row x 19 + column).
        for (var k = 0; k < aKinds.Length; k++) aLevel.mSquareData![(2 + k / 15) * 19 + 2 + k % 15] = new SquareProps(aKinds[k]);
        aRig.Screen.PushLevelDataToEditorUI(aLevel);
        for (var k = 0; k < aKinds.Length; k++)
        {
            // Cell takes column then row, the reverse of the index above. An entry k = 16 goes to
            // (2 + 1) * 19 + 2 + 1 = 60, which is row 3, column 3.
            var aCell = aRig.Cell(2 + k % 15, 2 + k / 15);
            Assert.Equal((int)aKinds[k], aCell.mTileID);
            Assert.NotNull(aCell.mImage!.Sprite);
            Assert.Same(GameEditorUIHandler.GetSquareSprite((int)aKinds[k]), aCell.mImage.Sprite);
        }
    }
}
