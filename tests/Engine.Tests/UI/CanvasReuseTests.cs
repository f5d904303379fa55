using System.Numerics;
using Engine.Drawing;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

/// <summary>
/// A canvas whose elements did not change adds its last frame's commands again without walking its tree; after any
/// change it must draw exactly what a full walk of the same scene draws.
/// </summary>
public sealed class CanvasReuseTests
{
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            Ui = new UiFixture();
            var aDrawing = Ui.Runtime.Drawing;
            var aTexture = aDrawing.Textures.Add("sheet", 64, 32);
            SpriteA = new Sprite("a", aTexture, new RectF(0f, 0f, 32f, 32f), new Vector2(0.5f, 0.5f));
            SpriteB = new Sprite("b", aTexture, new RectF(32f, 0f, 32f, 32f), new Vector2(0.5f, 0.5f));
            Group = Ui.Add<CanvasGroup>("Panel", new Vector2(-50f, 20f), new Vector2(600f, 400f));
            Group.Object.AddComponent<RectMask>();
            Picture = Ui.Add<Image>("Picture", new Vector2(120f, -40f), new Vector2(200f, 100f), Group.Object);
            Picture.Sprite = SpriteA;
            Picture.Type = ImageType.Filled;
            Hidden = Ui.Add<Image>("Hidden", new Vector2(-100f, 0f), new Vector2(40f, 40f), Group.Object);
            Hidden.Object.SetActive(false);
            Text = Ui.Add<Label>("Score", new Vector2(0f, 150f), new Vector2(300f, 60f), Group.Object);
            Text.SetNumber(1200);
            Grid = Ui.Add<GridLayout>("Grid", new Vector2(0f, -150f), new Vector2(300f, 80f), Group.Object);
            Grid.CellSize = new Vector2(60f, 60f);
            Grid.Spacing = new Vector2(4f, 4f);
            for (var i = 0; i < 3; i++) Ui.Add<Image>("Cell" + i, Vector2.Zero, Vector2.One, Grid.Object).Sprite = SpriteB;
            Sparks = Ui.Add<ParticleSystem>("Sparks", new Vector2(10f, 10f), new Vector2(10f, 10f), Group.Object);
            Sparks.Pass = RenderPass.Interface;
            Sparks.PlayOnAwake = false;
            Sparks.EmissionRate = 0f;
            Sparks.StartLifetime = 5f;
            Sparks.StartSpeed = 0f;
            Inner = new SceneObject("Inner", Group.Object).AddComponent<Canvas>();
            Inner.SortOrder = 2;
            InnerGroup = Inner.Object.AddComponent<CanvasGroup>();
            InnerImage = Ui.Add<Image>("InnerImage", new Vector2(200f, 200f), new Vector2(80f, 80f), Inner.Object);
            Ui.Host.Step(3);
        }

        public UiFixture Ui { get; }
        public Sprite SpriteA { get; }
        public Sprite SpriteB { get; }
        public CanvasGroup Group { get; }
        public Image Picture { get; }
        public Image Hidden { get; }
        public Label Text { get; }
        public GridLayout Grid { get; }
        public ParticleSystem Sparks { get; }
        public Canvas Inner { get; }
        public CanvasGroup InnerGroup { get; }
        public Image InnerImage { get; }

        public long Walks => Ui.Canvas.DrawWalks + Inner.DrawWalks;

        /// <summary>The interface commands of the last frame, in drawing order.</summary>
        public DrawCommand[] InterfaceCommands() =>
            Ui.Runtime.Drawing.Frame.Commands.ToArray().Where(c => c.Pass == RenderPass.Interface).ToArray();

        /// <summary>The same frame built again with every canvas walking its tree.</summary>
        public DrawCommand[] WalkedAgain()
        {
            Ui.Runtime.Drawing.mInterfaceVersion++;
            Ui.Runtime.Drawing.BuildFrame();
            return InterfaceCommands();
        }

        public void Dispose() => Ui.Dispose();
    }

    [Fact]
    public void A_settled_interface_is_drawn_and_laid_out_without_walking_its_trees()
    {
        using var aScene = new Scene();
        var aWalks = aScene.Walks;
        var aLayouts = aScene.Ui.Canvas.LayoutWalks;
        var aBefore = aScene.InterfaceCommands();
        aScene.Ui.Host.Step(5);

        Assert.Equal(aWalks, aScene.Walks);
        Assert.Equal(aLayouts, aScene.Ui.Canvas.LayoutWalks);
        Assert.NotEmpty(aBefore);
        Assert.Equal(aBefore, aScene.InterfaceCommands());
    }

    public static TheoryData<string> Changes => new()
    {
        "colour", "alpha", "state tint", "sprite", "fill amount", "material", "text", "character colour", "font size",
        "font registered", "group alpha", "group off", "hide", "show", "graphic off", "new element", "element destroyed",
        "graphic destroyed", "sibling order", "moved", "scaled", "size", "grid spacing", "particles emitted",
        "inner canvas off", "inner group alpha", "inner moved", "screen resized", "sort order", "reparented",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_any_change_a_canvas_draws_what_a_full_walk_draws(string pChange)
    {
        using var aScene = new Scene();
        var aBefore = aScene.InterfaceCommands();
        var aPicture = aScene.Picture;
        switch (pChange)
        {
            case "colour": aPicture.Color = new Color(0.2f, 0.4f, 0.6f, 1f); break;
            case "alpha": aPicture.Alpha = 0.4f; break;
            case "state tint": aPicture.StateTint = new Color(0.5f, 0.5f, 0.5f, 1f); break;
            case "sprite": aPicture.Sprite = aScene.SpriteB; break;
            case "fill amount": aPicture.FillAmount = 0.3f; break;
            case "material": aPicture.Material = Material.Grey; break;
            case "text": aScene.Text.SetNumber(1250); break;
            case "character colour": aScene.Text.Layout.SetCharacterColor(1, Color.Red); break;
            case "font size": aScene.Text.FontSize = 20f; break;
            case "font registered":
                var aMetrics = new FontMetrics(aScene.Text.FontName, 0.9f);
                aScene.Ui.Runtime.Drawing.Fonts.Register(aMetrics);
                break;
            case "group alpha": aScene.Group.Alpha = 0.5f; break;
            case "group off": aScene.Group.Enabled = false; aScene.Group.Alpha = 0.3f; aScene.Group.Enabled = true; break;
            case "hide": aPicture.Object.SetActive(false); break;
            case "show": aScene.Hidden.Object.SetActive(true); break;
            case "graphic off": aPicture.Enabled = false; break;
            case "new element": aScene.Ui.Add<Image>("New", new Vector2(-200f, -100f), new Vector2(30f, 30f), aScene.Group.Object); break;
            case "element destroyed": SceneObject.Destroy(aPicture.Object); break;
            case "graphic destroyed": aPicture.DestroySelf(); break;
            case "sibling order": aPicture.Object.SetAsLastSibling(); break;
            case "moved": RectTransform.Of(aScene.Group.Object).AnchoredPosition = new Vector2(80f, -60f); break;
            case "scaled": aScene.Group.Object.LocalScale = new Vector3(0.5f, 0.5f, 1f); break;
            case "size": aPicture.Rect.SizeDelta = new Vector2(50f, 300f); break;
            case "grid spacing": aScene.Grid.Spacing = new Vector2(20f, 20f); break;
            case "particles emitted": aScene.Sparks.Emit(3); break;
            case "inner canvas off": aScene.Inner.Enabled = false; break;
            case "inner group alpha": aScene.InnerGroup.Alpha = 0.5f; break;
            case "inner moved": aScene.InnerImage.Object.LocalPosition = new Vector3(-30f, 40f, 0f); break;
            case "screen resized": aScene.Ui.Runtime.Drawing.SetScreenSize(1024f, 768f); break;
            case "sort order": aScene.Ui.Canvas.SortOrder = 5; break;
            case "reparented": aPicture.Object.SetParent(aScene.Ui.Canvas.Object); break;
        }
        aScene.Ui.Host.Step();
        var aDrawn = aScene.InterfaceCommands();
        var aWalked = aScene.WalkedAgain();

        Assert.Equal(aWalked, aDrawn);
        Assert.NotEqual(aBefore, aDrawn);
    }
}
