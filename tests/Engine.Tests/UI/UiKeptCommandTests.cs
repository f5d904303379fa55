/*
 * Compares two elements inside one frame: an old one that has already drawn for several frames and
 * was then changed once, and a twin created after the change with the same settings. Each theory
 * row names one change; the test steps the fixture, applies it, builds the twin under the same
 * parent, steps once more and finds both draw commands by their owner. The twin has no earlier
 * frame to reuse, so a difference between the commands means the old element drew something stale.
 * Images and labels have separate tests because a label's command also refers to a text layout.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.UI;
using Xunit;
using static Engine.Tests.Drawing.DrawingFixture;

namespace Engine.Tests.UI;

/// <summary>
/// An interface image draws the command of its last frame again while everything it is made from is unchanged; after
/// any change it must draw what a fresh image in its place draws.
/// </summary>
public sealed class UiKeptCommandTests
{
    /// <summary>
    /// Each name must match a case label in the switch exactly, because a name without a case
    /// changes nothing and the row would still run. "nothing" uses this on purpose and covers the
    /// untouched image.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "nothing", "colour", "alpha", "group alpha", "state tint", "sprite", "fill", "fill amount", "size", "pivot",
        "anchored position", "parent moves", "parent turns", "mask moves", "screen resized", "material",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_any_change_an_image_draws_what_a_fresh_image_in_its_place_draws(string pChange)
    {
        using var aUi = new UiFixture();
        var aTexture = aUi.Runtime.Drawing.Textures.Add("sheet", 64, 32);
        var aSpriteA = new Sprite("a", aTexture, new RectF(0f, 0f, 32f, 32f), new Vector2(0.5f, 0.5f));
        var aSpriteB = new Sprite("b", aTexture, new RectF(32f, 0f, 32f, 32f), new Vector2(0.5f, 0.5f));
        var aGroup = aUi.Add<CanvasGroup>("Group", new Vector2(-50f, 20f), new Vector2(600f, 400f));
        aGroup.Object.AddComponent<RectMask>();
        var aImage = aUi.Add<Image>("Image", new Vector2(120f, -40f), new Vector2(200f, 100f), aGroup.Object);
        aImage.Sprite = aSpriteA;
        aImage.Type = ImageType.Filled;
        aImage.FillMethod = FillMethod.Horizontal;
        aUi.Host.Step(3); // the command is kept from here on

        var aRect = aImage.Rect;
        switch (pChange)
        {
            case "colour": aImage.Color = new Color(0.2f, 0.4f, 0.6f, 1f); break;
            case "alpha": aImage.Alpha = 0.4f; break;
            case "group alpha": aGroup.Alpha = 0.5f; break;
            case "state tint": aImage.StateTint = new Color(0.5f, 0.5f, 0.5f, 1f); break;
            case "sprite": aImage.Sprite = aSpriteB; break;
            case "fill": aImage.FillMethod = FillMethod.Vertical; break;
            case "fill amount": aImage.FillAmount = 0.3f; break;
            case "size": aRect.SizeDelta = new Vector2(50f, 300f); break;
            case "pivot": aRect.Pivot = new Vector2(0f, 1f); break;
            // The image now spans x -300 to -100 and y 100 to 200 about the group's centre, so two
            // of its edges lie exactly on the edges of the 600 x 400 mask.
            case "anchored position": aRect.AnchoredPosition = new Vector2(-200f, 150f); break;
            case "parent moves": RectTransform.Of(aGroup.Object).AnchoredPosition = new Vector2(80f, -60f); break;
            case "parent turns": aGroup.Object.LocalEulerAngles = new Vector3(0f, 0f, 20f); break;
            // The group shrinks about its centre, so the image stays where it is and only the clip
            // changes: its rectangle spans x 20 to 220, and the mask's right edge comes in from
            // 300 to 150.
            case "mask moves": RectTransform.Of(aGroup.Object).SizeDelta = new Vector2(300f, 200f); break;
            case "screen resized": aUi.Runtime.Drawing.SetScreenSize(1024f, 768f); break;
            case "material": aImage.Material = Material.Grey; break;
        }
        // The twin is made after the change and copies the values as they are now. Group alpha,
        // mask and turn are not copied; they reach it through the shared parent. A new image
        // property that affects drawing needs a copy line here and a row in Changes.
        var aTwin = aUi.Add<Image>("Twin", Vector2.Zero, Vector2.One, aGroup.Object);
        var aTwinRect = aTwin.Rect;
        aTwinRect.Set(aRect.AnchorMin, aRect.Pivot, aRect.AnchoredPosition, aRect.SizeDelta);
        aTwin.Sprite = aImage.Sprite;
        aTwin.Color = aImage.Color;
        aTwin.StateTint = aImage.StateTint;
        aTwin.Type = aImage.Type;
        aTwin.FillMethod = aImage.FillMethod;
        aTwin.FillAmount = aImage.FillAmount;
        aTwin.Material = aImage.Material;
        aUi.Host.Step();

        var aCommands = aUi.Runtime.Drawing.Frame.Commands.ToArray();
        // Assert.Single also fails when an owner has no command or more than one, so an image that
        // stopped drawing is caught here.
        var aKept = Assert.Single(aCommands, c => c.Owner == aImage);
        var aFresh = Assert.Single(aCommands, c => c.Owner == aTwin);
        AssertSameDrawing(aFresh, aKept);
    }

    public static TheoryData<string> LabelChanges => new()
    {
        "nothing", "text", "colour", "group alpha", "font size", "alignment", "size", "parent moves", "mask moves", "screen resized",
    };

    [Theory]
    [MemberData(nameof(LabelChanges))]
    public void After_any_change_a_label_draws_what_a_fresh_label_in_its_place_draws(string pChange)
    {
        using var aUi = new UiFixture();
        var aGroup = aUi.Add<CanvasGroup>("Group", new Vector2(-50f, 20f), new Vector2(500f, 300f));
        aGroup.Object.AddComponent<RectMask>();
        // This extra level lets "parent moves" shift the label while the mask on the group stays
        // still; in the image test the moved parent carries the mask with it.
        var aInner = RectTransform.Of(new SceneObject("Inner", aGroup.Object));
        aInner.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 200f));
        var aLabel = aUi.Add<Label>("Label", new Vector2(60f, -30f), new Vector2(200f, 60f), aInner.Object);
        aLabel.Text = "Score 120";
        aUi.Host.Step(3);

        switch (pChange)
        {
            case "text": aLabel.Text = "Score 1250"; break;
            case "colour": aLabel.Color = new Color(1f, 0.5f, 0f, 1f); break;
            case "group alpha": aGroup.Alpha = 0.5f; break;
            case "font size": aLabel.FontSize = 50f; break;
            case "alignment": aLabel.Alignment = TextAlignment.TopRight; break;
            case "size": aLabel.Rect.SizeDelta = new Vector2(120f, 90f); break;
            case "parent moves": aInner.AnchoredPosition = new Vector2(40f, -30f); break;
            // The label spans x -40 to 160 and y -60 to 0 about the group's centre. The smaller
            // mask ends at x 75 and y -50, so it now cuts the right and lower sides.
            case "mask moves": RectTransform.Of(aGroup.Object).SizeDelta = new Vector2(150f, 100f); break;
            case "screen resized": aUi.Runtime.Drawing.SetScreenSize(1024f, 768f); break;
        }
        var aRect = aLabel.Rect;
        var aTwin = aUi.Add<Label>("Twin", Vector2.Zero, Vector2.One, aInner.Object);
        aTwin.Rect.Set(aRect.AnchorMin, aRect.Pivot, aRect.AnchoredPosition, aRect.SizeDelta);
        aTwin.Text = aLabel.Text;
        aTwin.Color = aLabel.Color;
        aTwin.FontSize = aLabel.FontSize;
        aTwin.Alignment = aLabel.Alignment;
        aUi.Host.Step();

        var aCommands = aUi.Runtime.Drawing.Frame.Commands.ToArray();
        var aKept = Assert.Single(aCommands, c => c.Owner == aLabel);
        var aFresh = Assert.Single(aCommands, c => c.Owner == aTwin);
        AssertSameDrawing(aFresh, aKept);
        // The two labels may have different text ids, so the laid-out texts behind the ids are
        // compared by their bounds.
        Assert.Equal(aUi.Runtime.Drawing.GetText(aFresh.TextId)!.LocalBounds, aUi.Runtime.Drawing.GetText(aKept.TextId)!.LocalBounds);
        // The command must carry the version of the label's current layout; an older number would
        // mean it was kept across a layout change.
        Assert.Equal(aLabel.Layout.Version, aKept.TextVersion);
    }
}
