/*
 * Checks which cursor the screen ends up with after the static SetMouseCursor is called. The call
 * is served by the manager held in _mInstance, so each test spawns one in its own host first. An
 * id is used as an index into both the image list and the click point list, and it must lie inside
 * both to have an effect.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Tests.Harness;
using Game.Framework;
using Xunit;
using static Game.Framework.MouseCursorManager;

namespace Game.Tests.GameFlow;

public sealed class MouseCursorTests
{
    /// <summary>
    /// The position is the id: Hand is 2 and takes "hand" with (3, 4). Entry 0 has values of its
    /// own that no test expects, so an index off by one would show.
    /// </summary>
    private static readonly string[] sImages = ["unused", "pointer", "hand", "trident", "shuffle"];
    private static readonly Vector2[] sHotspots = [new(9, 9), new(1, 2), new(3, 4), new(5, 6), new(7, 8)];

    private static TestHost WithCursors(string[] pImages, Vector2[] pHotspots)
    {
        var aHost = new TestHost();
        aHost.Spawn<MouseCursorManager>("Cursors", c =>
        {
            c.MouseTextures = pImages;
            c.Hotspots = pHotspots;
        });
        // Set after the spawn, so that it replaces whatever the spawn left and an ignored id can
        // be told from one that restores the system cursor.
        aHost.Runtime.Screen.SetCursor("before", new Vector2(42, 42));
        return aHost;
    }

    [Theory]
    [InlineData(MouseCursorId.Pointer, "pointer", 1f, 2f)]
    [InlineData(MouseCursorId.Hand, "hand", 3f, 4f)]
    [InlineData(MouseCursorId.Trident, "trident", 5f, 6f)]
    [InlineData(MouseCursorId.Shuffle, "shuffle", 7f, 8f)]
    public void An_id_shows_its_image_with_its_click_point_drawn_by_the_game(MouseCursorId pId, string pImage, float pX, float pY)
    {
        using var aHost = WithCursors(sImages, sHotspots);

        SetMouseCursor(pId);

        Assert.Equal(new CursorImage(pImage, new Vector2(pX, pY), CursorMode.ForceSoftware), aHost.Runtime.Screen.Cursor);
    }

    [Theory]
    [InlineData(MouseCursorId.None)]
    [InlineData((MouseCursorId)(-2))]
    public void None_or_below_restores_the_system_cursor(MouseCursorId pId)
    {
        using var aHost = WithCursors(sImages, sHotspots);

        SetMouseCursor(pId);

        Assert.Equal(CursorImage.System, aHost.Runtime.Screen.Cursor);
    }

    [Theory]
    [InlineData(5, 5, 5)] // five images: id 5 is past them
    [InlineData(5, 3, 3)] // fewer click points than images: past the click points
    [InlineData(2, 5, 2)]
    [InlineData(0, 0, 1)]
    public void An_id_past_the_last_image_or_click_point_changes_nothing(int pImages, int pHotspots, int pId)
    {
        // Shortening the lists moves the limit: with 5 images and 3 click points, id 3 has an
        // image but the click points end at index 2.
        using var aHost = WithCursors([.. sImages.Take(pImages)], [.. sHotspots.Take(pHotspots)]);

        SetMouseCursor((MouseCursorId)pId);

        Assert.Equal(new CursorImage("before", new Vector2(42, 42)), aHost.Runtime.Screen.Cursor);
        // An id out of range is ignored silently, without a console line.
        Assert.Empty(aHost.Console.Lines);
    }

    [Fact]
    public void Without_images_set_in_the_scene_only_the_system_cursor_can_be_shown()
    {
        using var aHost = new TestHost();
        aHost.Spawn<MouseCursorManager>("Cursors");
        aHost.Runtime.Screen.SetCursor("x", Vector2.Zero);

        SetMouseCursor(MouseCursorId.Hand);
        Assert.Equal("x", aHost.Runtime.Screen.Cursor.Image);

        SetMouseCursor(MouseCursorId.None);
        Assert.True(aHost.Runtime.Screen.Cursor.IsSystem);
    }

    [Fact]
    public void A_second_cursor_service_removes_itself_and_the_first_keeps_serving()
    {
        using var aHost = WithCursors(sImages, sHotspots);
        var aFirst = _mInstance;

        // Its two images end at index 1, so if this one took over, Hand (2) would be out of range
        // and the screen would stay at "before".
        var aSecond = aHost.Spawn<MouseCursorManager>("Cursors 2", c => c.MouseTextures = ["a", "b"]);

        Assert.False(aSecond.Object.Alive);
        Assert.Same(aFirst, _mInstance);
        SetMouseCursor(MouseCursorId.Hand);
        Assert.Equal("hand", aHost.Runtime.Screen.Cursor.Image);
    }
}
