/*
 * Checks what the interface hands to the renderer by reading the draw commands of the last frame:
 * their order, pass, colour and text. Commands are matched to elements through their Owner, so the
 * tests need a stepped frame between a change and its check.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Tweening;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class UiDrawingTests
{
    /// <summary>
    /// Keeps the order of the commands, which is the order of drawing, so a later name is on top of
    /// an earlier one.
    /// </summary>
    private static string[] OwnerNames(UiFixture pUi) =>
        pUi.Runtime.Drawing.Frame.Commands.ToArray().Select(c => c.Owner?.Name ?? "?").ToArray();

    /// <summary>
    /// Things are made out of drawing order on purpose. The popup canvas comes first but is drawn
    /// last because of its sort order 10, and the world sprite comes last but is drawn first
    /// because its pass precedes the interface.
    /// </summary>
    [Fact]
    public void Elements_are_drawn_in_the_interface_pass_parents_first_later_siblings_on_top_canvases_by_sort_order()
    {
        using var aUi = new UiFixture();
        var aPopupCanvas = new SceneObject("Popup canvas").AddComponent<Canvas>();
        aPopupCanvas.SortOrder = 10;
        aUi.Add<Image>("Popup", Vector2.Zero, new Vector2(50f, 50f), aPopupCanvas.Object);
        var aPanel = aUi.Add<Image>("Panel", Vector2.Zero, new Vector2(400f, 400f));
        aUi.Add<Image>("Back", Vector2.Zero, new Vector2(100f, 100f), aPanel.Object);
        var aLabel = aUi.Add<Label>("Caption", Vector2.Zero, new Vector2(100f, 40f), aPanel.Object);
        aLabel.Text = "Hello";
        aUi.Add<Image>("Later", new Vector2(300f, 0f), new Vector2(50f, 50f));
        var aSprite = new SceneObject("World sprite").AddComponent<SpriteRenderer>();
        var aTexture = aUi.Runtime.Drawing.Textures.Add("white", 4, 4);
        aSprite.Sprite = new Sprite("white", aTexture);
        aUi.Host.Step();

        Assert.Equal(new[] { "World sprite", "Panel", "Back", "Caption", "Later", "Popup" }, OwnerNames(aUi));
        var aCommands = aUi.Runtime.Drawing.Frame.Commands.ToArray();
        Assert.All(aCommands.Skip(1), c => Assert.Equal(RenderPass.Interface, c.Pass));
        var aText = aCommands.Single(c => c.Owner == aLabel);
        Assert.Equal(DrawKind.Text, aText.Kind);
        // The command carries only an id for the text, which must lead back to the label's own
        // layout object and not a copy.
        Assert.Same(aLabel.Layout, aUi.Runtime.Drawing.GetText(aText.TextId));
    }

    /// <summary>
    /// Nested groups multiply: 0.5 * 0.5 = 0.25, and the image's own 0.8 makes 0.2 in its command.
    /// </summary>
    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree_and_an_invisible_subtree_adds_nothing()
    {
        using var aUi = new UiFixture();
        var aOuter = aUi.Add<CanvasGroup>("Outer", Vector2.Zero, new Vector2(400f, 400f));
        aOuter.Alpha = 0.5f;
        var aInner = aUi.Add<CanvasGroup>("Inner", Vector2.Zero, new Vector2(200f, 200f), aOuter.Object);
        aInner.Alpha = 0.5f;
        var aImage = aUi.Add<Image>("Image", Vector2.Zero, new Vector2(100f, 100f), aInner.Object);
        aImage.Color = new Color(1f, 0f, 0f, 0.8f);
        var aLabel = aUi.Add<Label>("Label", Vector2.Zero, new Vector2(100f, 100f), aInner.Object);
        // The tag gives one character its own colour, so the group alpha has to reach tagged and
        // plain characters alike.
        aLabel.Text = "<color=#00FF00>A</color>B";
        aUi.Host.Step();

        var aCommand = aUi.Runtime.Drawing.Frame.Commands.ToArray().Single(c => c.Owner == aImage);
        Assert.Equal(0.8f * 0.25f, aCommand.Color.A, 5);
        Assert.Equal(0.25f, aLabel.GetCharacterColor(0).A, 5);
        Assert.Equal(0.25f, aLabel.GetCharacterColor(1).A, 5);
        Assert.Equal(0.25f, CanvasGroup.GetEffectiveAlpha(aImage.Object), 5);

        // Only the outer group fades, the inner one stays at 0.5. The product is 0, and the
        // subtree then adds no commands at all instead of transparent ones.
        aOuter.TweenAlphaTo(0f, 0.5f);
        aUi.Host.StepSeconds(0.6f);
        Assert.Empty(aUi.Runtime.Drawing.Frame.Commands.ToArray());
    }

    [Fact]
    public void A_button_shows_the_tint_of_its_state()
    {
        using var aUi = new UiFixture();
        var aButton = aUi.AddButton("Play", Vector2.Zero, new Vector2(100f, 50f));
        var aColors = aButton.Colors;
        // Reads the colour that was really drawn, and fails unless the button's graphic has
        // exactly one command in the frame.
        Color DrawnTint() => aUi.Runtime.Drawing.Frame.Commands.ToArray().Single(c => c.Owner == aButton.TargetGraphic).Color;

        aUi.Host.Step();
        Assert.Equal(aColors.Normal, DrawnTint());
        aUi.MoveTo(Vector2.Zero);
        Assert.Equal(aColors.Highlighted, DrawnTint());
        aUi.PressAt(Vector2.Zero);
        Assert.Equal(aColors.Pressed, DrawnTint());
        aUi.ReleaseAt(Vector2.Zero);
        // The pointer is still over the button, so this also shows that the disabled tint wins
        // over the highlighted one.
        aButton.Interactable = false;
        aUi.Host.Step();
        Assert.Equal(aColors.Disabled, DrawnTint());
    }
}
