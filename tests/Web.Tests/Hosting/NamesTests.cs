/*
 * Checks two lookups of the browser host against tables of cases: a resource path gives its asset
 * kind, its path without extension and its stem, and a browser key code gives an engine key.
 */
using Engine.Input;
using Web.Hosting;
using Xunit;

namespace Web.Tests.Hosting;

[Collection(InProcessCollection.Name)]
public sealed class NamesTests
{
    /// <summary>
    /// Only a dot inside the last path segment, and not at its start, begins an extension:
    /// "Audio/v1.2/theme" and ".hidden" stay whole. The kind ignores case (".WAV" is a sound), and
    /// an extension of no known kind, as ".json", is still cut off.
    /// </summary>
    [Theory]
    [InlineData("Sprites/Runes/rune_01.png", AssetKind.Image, "Sprites/Runes/rune_01", "rune_01")]
    [InlineData("Audio/sfx_ObjectPickup.WAV", AssetKind.Sound, "Audio/sfx_ObjectPickup", "sfx_ObjectPickup")]
    [InlineData("Audio/GameMusic1.webm", AssetKind.Sound, "Audio/GameMusic1", "GameMusic1")]
    [InlineData("Fonts/Title.woff2", AssetKind.Font, "Fonts/Title", "Title")]
    [InlineData("Levels/LevelSet1.json", AssetKind.None, "Levels/LevelSet1", "LevelSet1")]
    [InlineData("Audio/v1.2/theme", AssetKind.None, "Audio/v1.2/theme", "theme")]
    [InlineData("Art/.hidden", AssetKind.None, "Art/.hidden", ".hidden")]
    public void AssetsAreKnownByTheirPathWithoutTheExtension(string pResource, AssetKind pKind, string pTexture, string pStem)
    {
        Assert.Equal(pKind, AssetNames.KindOf(pResource));
        Assert.Equal(pTexture, AssetNames.TextureName(pResource));
        Assert.Equal(pStem, AssetNames.Stem(pResource));
    }

    /// <summary>
    /// Codes without a mapping, the empty string and null all give Key.None instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("KeyA", Key.A)]
    [InlineData("KeyZ", Key.Z)]
    [InlineData("Digit0", Key.Digit0)]
    [InlineData("Digit9", Key.Digit9)]
    [InlineData("F1", Key.F1)]
    [InlineData("F12", Key.F12)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("NumpadEnter", Key.Enter)]
    [InlineData("ArrowLeft", Key.LeftArrow)]
    [InlineData("ShiftRight", Key.RightShift)]
    [InlineData("PageDown", Key.PageDown)]
    [InlineData("IntlBackslash", Key.None)]
    [InlineData("", Key.None)]
    [InlineData(null, Key.None)]
    public void BrowserKeyCodesMapToTheGamesKeys(string? pCode, Key pKey) => Assert.Equal(pKey, KeyMap.FromCode(pCode));
}
