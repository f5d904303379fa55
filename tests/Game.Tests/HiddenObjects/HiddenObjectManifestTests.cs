/*
 * Checks how HOGSceneManifestLoader turns a scene's scene.json into a manifest and its sprite
 * references into sprites. HOGFixture.Install puts the fixture into the host's runtime first, by
 * choice with a given manifest text. A broken or missing manifest gives null and a line on the
 * console's error channel, not an exception.
 */
using Engine.Diagnostics;
using Engine.Tests.Harness;
using Game.Minigames.HiddenObject;
using Xunit;

namespace Game.Tests.HiddenObjects;

public sealed class HiddenObjectManifestTests
{
    [Fact]
    public void The_fixture_manifest_reads_with_its_objects_records_and_sprites()
    {
        using var aHost = new TestHost();
        HOGFixture.Install(aHost.Runtime);
        var aManifest = HOGSceneManifestLoader.Load(aHost.Runtime, HOGFixture.SceneName);
        Assert.NotNull(aManifest);
        Assert.Equal("HiddenObjects/HiddenObjectFixture/scene.json", HOGSceneManifest.PathOf(HOGFixture.SceneName));
        Assert.Equal(5, aManifest!.mObjects.Count);
        var aBox = aManifest.Find("fix_box")!;
        Assert.Equal("HOG_F_box", aBox.mName);
        Assert.Equal((-260f, 100f, 2), (aBox.mX, aBox.mY, aBox.mSortingOrder));
        Assert.Equal(8, aBox.mOutline.Length);
        Assert.True(aManifest.Find("fix_plank")!.mScenery);
        Assert.Equal((120f, -40f), (aManifest.mBannerX, aManifest.mBannerY));
        Assert.Equal(3, aManifest.mHOGData.Count);
        Assert.Equal(["fix_key", "fix_box"], aManifest.mHOGData[0].ObjectsFixed);
        // One more than the two fixed objects, so the record needs one from its pool as well.
        Assert.Equal(3, aManifest.mHOGData[0].NumObjectsToFind);
        var aSprite = HOGSceneManifestLoader.ResolveSprite(aHost.Runtime, aBox.mSprite);
        Assert.NotNull(aSprite);
        Assert.NotNull(HOGSceneManifestLoader.ResolveSprite(aHost.Runtime, aManifest.mBackground));
        // A name the sheet lacks gives null and does not throw.
        Assert.Null(HOGSceneManifestLoader.ResolveSprite(aHost.Runtime, HOGFixture.Sheet + "#nothing"));
    }

    /// <summary>
    /// The first text does not parse; the second is valid JSON, but an array where an object is
    /// needed.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void A_broken_manifest_gives_none_and_a_logged_error_naming_the_file(string pText)
    {
        using var aHost = new TestHost();
        HOGFixture.Install(aHost.Runtime, pText);
        Assert.Null(HOGSceneManifestLoader.Load(aHost.Runtime, HOGFixture.SceneName));
        Assert.Contains(aHost.Console.Lines, l => l.Channel == ConsoleChannel.Error && l.Text.Contains("HiddenObjects/HiddenObjectFixture/scene.json"));
    }

    [Fact]
    public void A_missing_manifest_is_logged_with_the_scene_name()
    {
        // Install is not called, so no manifest exists for the scene to load.
        using var aHost = new TestHost();
        Assert.Null(HOGSceneManifestLoader.Load(aHost.Runtime, "HiddenObject9"));
        Assert.Contains(aHost.Console.Lines, l => l.Channel == ConsoleChannel.Error && l.Text.Contains("\"HiddenObject9\""));
    }
}
