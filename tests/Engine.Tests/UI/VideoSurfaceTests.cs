/*
 * Plays a two-shot clip on a player and a surface that share one element, and samples the
 * surface's picture and caption at chosen times. Time moves only through the fixture's host, so
 * the checks build on each other: 0.5, then 1.2, then 2.2 seconds into a clip 2 seconds long.
 */
using System.Numerics;
using Engine.UI;
using Engine.Video;
using Xunit;

namespace Engine.Tests.UI;

public sealed class VideoSurfaceTests
{
    [Fact]
    public void A_surface_shows_each_shot_panned_and_zoomed_with_its_caption_and_holds_the_last_picture_at_the_end()
    {
        using var aUi = new UiFixture();
        aUi.Runtime.Drawing.Sprites.AddImage("Shots/harbour", 1366, 768);
        aUi.Runtime.Drawing.Sprites.AddImage("Shots/tower", 1366, 768);
        var aClip = new VideoClip
        {
            Name = "intro",
            Shots =
            {
                new VideoShot { Image = "Shots/harbour", Duration = 1f, PanFrom = Vector2.Zero, PanTo = new Vector2(100f, 0f), ZoomFrom = 1f, ZoomTo = 2f },
                new VideoShot { Image = "Shots/tower", Duration = 1f },
            },
            Captions = { new VideoCaption { Term = "UI_Loading_Missing_Term", Start = 0.2f, End = 0.8f } },
        };
        var aElement = new SceneObject("Screen", aUi.Canvas.Object);
        RectTransform.Of(aElement).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
        VideoPlayer? aPlayer = null;
        VideoSurface? aSurface = null;
        // The callback fills both variables, so they can be used only once Build has returned.
        aUi.Runtime.Build(() =>
        {
            aPlayer = aElement.AddComponent<VideoPlayer>();
            aSurface = aElement.AddComponent<VideoSurface>();
        });
        var aParts = (Player: aPlayer!, Surface: aSurface!);
        aParts.Player.Clip = aClip;
        aParts.Player.Play();

        aUi.Host.StepSeconds(0.5f);
        Assert.Same(aUi.Runtime.Drawing.Sprites.GetSprite("Shots/harbour"), aParts.Surface.Frame!.Sprite);
        Assert.True(aParts.Surface.Frame.Enabled);
        // Half of the first shot has passed: the pan is near 50 of 100 pixels and the zoom near
        // 1.5, or 600 pixels wide. The ranges leave about 0.05 seconds for frame rounding.
        Assert.InRange(aParts.Surface.Frame.Rect.AnchoredPosition.X, 45f, 55f);
        Assert.InRange(aParts.Surface.Frame.Rect.SizeDelta.X, 400f * 1.45f, 400f * 1.55f);
        Assert.Equal("UI_Loading_Missing_Term", aParts.Surface.Caption!.Text); // a missing term shows as itself

        aUi.Host.StepSeconds(0.7f);
        Assert.Same(aUi.Runtime.Drawing.Sprites.GetSprite("Shots/tower"), aParts.Surface.Frame.Sprite);
        Assert.Equal("", aParts.Surface.Caption.Text);

        aUi.Host.StepSeconds(1f);
        Assert.False(aParts.Player.IsPlaying);
        Assert.True(aParts.Surface.Frame.Enabled);
        Assert.Same(aUi.Runtime.Drawing.Sprites.GetSprite("Shots/tower"), aParts.Surface.Frame.Sprite);

        // Reaching the end keeps the last picture, but Stop hides it, as seen after the next step.
        aParts.Player.Stop();
        aUi.Host.Step();
        Assert.False(aParts.Surface.Frame.Enabled);
    }
}
