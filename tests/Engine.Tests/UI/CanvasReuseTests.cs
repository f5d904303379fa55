/*
 * Checks that a canvas may reuse the commands of its last frame only where the result equals a
 * full walk. Scene builds a settled interface with two root canvases and one nested canvas. A test
 * takes its commands or counters, makes a change, steps the host and compares the new commands
 * with those of WalkedAgain, which forces the walk. WalkedAgain builds the frame anew and raises
 * the counters, so the drawn commands and the counts have to be read before it is called.
 */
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
    /// <summary>
    /// The common interface of these tests. It holds an element for each kind of change: masks,
    /// fades, text, a grid, particles, a hidden picture and nested and separate canvases.
    /// </summary>
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            Ui = new UiFixture();
            var aDrawing = Ui.Runtime.Drawing;
            var aTexture = aDrawing.Textures.Add("sheet", 64, 32);
            // The two sprites are the left and right halves of one 64 by 32 texture, so changing
            // one for the other alters the part that is drawn and not the texture.
            SpriteA = new Sprite("a", aTexture, new RectF(0f, 0f, 32f, 32f), new Vector2(0.5f, 0.5f));
            SpriteB = new Sprite("b", aTexture, new RectF(32f, 0f, 32f, 32f), new Vector2(0.5f, 0.5f));
            Group = Ui.Add<CanvasGroup>("Panel", new Vector2(-50f, 20f), new Vector2(600f, 400f));
            Group.Object.AddComponent<RectMask>();
            Picture = Ui.Add<Image>("Picture", new Vector2(120f, -40f), new Vector2(200f, 100f), Group.Object);
            Picture.Sprite = SpriteA;
            // A filled picture, so that a change of the fill amount alters what is drawn.
            Picture.Type = ImageType.Filled;
            // Stretched over the picture: it changes with the picture's size, though nothing of its own changes.
            Frame = Ui.Add<Image>("Frame", Vector2.Zero, Vector2.One, Picture.Object);
            RectTransform.Of(Frame.Object).Stretch();
            Hidden = Ui.Add<Image>("Hidden", new Vector2(-100f, 0f), new Vector2(40f, 40f), Group.Object);
            // Switched off from the start, so that the tests have something to show that has not
            // been drawn before.
            Hidden.Object.SetActive(false);
            Text = Ui.Add<Label>("Score", new Vector2(0f, 150f), new Vector2(300f, 60f), Group.Object);
            Text.SetNumber(1200);
            Grid = Ui.Add<GridLayout>("Grid", new Vector2(0f, -150f), new Vector2(300f, 80f), Group.Object);
            Grid.CellSize = new Vector2(60f, 60f);
            Grid.Spacing = new Vector2(4f, 4f);
            for (var i = 0; i < 3; i++) Ui.Add<Image>("Cell" + i, Vector2.Zero, Vector2.One, Grid.Object).Sprite = SpriteB;
            Sparks = Ui.Add<ParticleSystem>("Sparks", new Vector2(10f, 10f), new Vector2(10f, 10f), Group.Object);
            Sparks.Pass = RenderPass.Interface;
            // With no emission and no speed the system stays still and empty until a test emits.
            // Particles then live 5 s and stand where they were made, which lets the canvas settle
            // again.
            Sparks.PlayOnAwake = false;
            Sparks.EmissionRate = 0f;
            Sparks.StartLifetime = 5f;
            Sparks.StartSpeed = 0f;
            Inner = new SceneObject("Inner", Group.Object).AddComponent<Canvas>();
            Inner.SortOrder = 2;
            InnerGroup = Inner.Object.AddComponent<CanvasGroup>();
            InnerImage = Ui.Add<Image>("InnerImage", new Vector2(200f, 200f), new Vector2(80f, 80f), Inner.Object);
            // A second root canvas, in the place of a pop-up that stays over every scene, under an object of its own.
            OtherHolder = new SceneObject("Holder");
            Other = new SceneObject("Other", OtherHolder).AddComponent<Canvas>();
            Other.SortOrder = 1;
            RectTransform.Of(Other.Object).Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100f, 50f), new Vector2(400f, 300f));
            OtherImage = Ui.Add<Image>("OtherImage", new Vector2(-300f, -200f), new Vector2(90f, 60f), Other.Object);
            OtherImage.Sprite = SpriteB;
            OtherText = Ui.Add<Label>("OtherText", new Vector2(300f, -200f), new Vector2(200f, 50f), Other.Object);
            OtherText.SetNumber(7);
            // Runs some frames so that the first layout and drawing are done before a test takes
            // its starting commands and counts.
            Ui.Host.Step(3);
        }

        public UiFixture Ui { get; }
        public Sprite SpriteA { get; }
        public Sprite SpriteB { get; }
        public CanvasGroup Group { get; }
        public Image Frame { get; }
        public Image Picture { get; }
        public Image Hidden { get; }
        public Label Text { get; }
        public GridLayout Grid { get; }
        public ParticleSystem Sparks { get; }
        public Canvas Inner { get; }
        public CanvasGroup InnerGroup { get; }
        public Image InnerImage { get; }
        public SceneObject OtherHolder { get; }
        public Canvas Other { get; }
        public Image OtherImage { get; }
        public Label OtherText { get; }

        /// <summary>The walks of the first canvas's tree (it and the canvas nested in it).</summary>
        public long MainWalks => Ui.Canvas.DrawWalks + Inner.DrawWalks + Ui.Canvas.LayoutWalks + Inner.LayoutWalks;

        /// <summary>
        /// Counts layout walks as well as drawing walks, so a canvas passes as untouched only if it
        /// did neither.
        /// </summary>
        public long OtherWalks => Other.DrawWalks + Other.LayoutWalks;

        /// <summary>
        /// Drawing walks of the two root canvases and the nested one; layout walks are left out.
        /// </summary>
        public long Walks => Ui.Canvas.DrawWalks + Inner.DrawWalks + Other.DrawWalks;

        /// <summary>The interface commands of the last frame, in drawing order.</summary>
        public DrawCommand[] InterfaceCommands() =>
            Ui.Runtime.Drawing.Frame.Commands.ToArray().Where(c => c.Pass == RenderPass.Interface).ToArray();

        /// <summary>The same frame built again with every canvas walking its tree.</summary>
        public DrawCommand[] WalkedAgain()
        {
            // Raising the version makes the kept commands of the canvases out of date at once,
            // though no element has changed.
            Ui.Runtime.Drawing.mInterfaceVersion++;
            // Builds the frame without stepping the host, so no time passes and a difference can
            // only come from the reuse.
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
        var aLayouts = aScene.Ui.Canvas.LayoutWalks + aScene.Other.LayoutWalks;
        var aBefore = aScene.InterfaceCommands();
        aScene.Ui.Host.Step(5);

        Assert.Equal(aWalks, aScene.Walks);
        Assert.Equal(aLayouts, aScene.Ui.Canvas.LayoutWalks + aScene.Other.LayoutWalks);
        // Two empty lists would be equal too, so there must be something drawn for the comparison
        // to mean anything.
        Assert.NotEmpty(aBefore);
        Assert.Equal(aBefore, aScene.InterfaceCommands());
    }

    /// <summary>
    /// Each name needs a case in the switch of the test below. A name without one changes nothing,
    /// and the test then fails because the frame equals the one before.
    /// </summary>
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
        // A copy of the commands, so building later frames does not alter it.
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
            // Goes through the label's layout object and not through a property of the label, so
            // the change has to be noticed from there.
            case "character colour": aScene.Text.Layout.SetCharacterColor(1, Color.Red); break;
            case "font size": aScene.Text.FontSize = 20f; break;
            case "font registered":
                // Registers new metrics under the name of the font the label uses. The label
                // itself is not touched, yet its text must be laid out anew.
                var aMetrics = new FontMetrics(aScene.Text.FontName, 0.9f);
                aScene.Ui.Runtime.Drawing.Fonts.Register(aMetrics);
                break;
            case "group alpha": aScene.Group.Alpha = 0.5f; break;
            // The alpha changes while the group is disabled, and the group is on again before the
            // frame. Comparing only the enabled state between frames would miss the change.
            case "group off": aScene.Group.Enabled = false; aScene.Group.Alpha = 0.3f; aScene.Group.Enabled = true; break;
            case "hide": aPicture.Object.SetActive(false); break;
            case "show": aScene.Hidden.Object.SetActive(true); break;
            case "graphic off": aPicture.Enabled = false; break;
            case "new element": aScene.Ui.Add<Image>("New", new Vector2(-200f, -100f), new Vector2(30f, 30f), aScene.Group.Object); break;
            case "element destroyed": SceneObject.Destroy(aPicture.Object); break;
            case "graphic destroyed": aPicture.DestroySelf(); break;
            case "sibling order": aPicture.Object.SetAsLastSibling(); break;
            // Moves the panel and with it all that lies below, though none of the children's own
            // values change.
            case "moved": RectTransform.Of(aScene.Group.Object).AnchoredPosition = new Vector2(80f, -60f); break;
            case "scaled": aScene.Group.Object.LocalScale = new Vector3(0.5f, 0.5f, 1f); break;
            // The stretched frame inside the picture must follow the new size, although only the
            // picture was changed.
            case "size": aPicture.Rect.SizeDelta = new Vector2(50f, 300f); break;
            case "grid spacing": aScene.Grid.Spacing = new Vector2(20f, 20f); break;
            case "particles emitted": aScene.Sparks.Emit(3); break;
            case "inner canvas off": aScene.Inner.Enabled = false; break;
            case "inner group alpha": aScene.InnerGroup.Alpha = 0.5f; break;
            case "inner moved": aScene.InnerImage.Object.LocalPosition = new Vector3(-30f, 40f, 0f); break;
            case "screen resized": aScene.Ui.Runtime.Drawing.SetScreenSize(1024f, 768f); break;
            // Lifts the first canvas above the second, whose order is 1, so whole blocks of
            // commands change places.
            case "sort order": aScene.Ui.Canvas.SortOrder = 5; break;
            // Takes the picture out of the panel, and so out of its mask and its fade, to directly
            // below the canvas.
            case "reparented": aPicture.Object.SetParent(aScene.Ui.Canvas.Object); break;
        }
        aScene.Ui.Host.Step();
        var aDrawn = aScene.InterfaceCommands();
        var aWalked = aScene.WalkedAgain();

        // The first check shows that the frame is right, the second that the change could be seen
        // at all. Without the second, a change with no effect would pass for any canvas that
        // reused its old commands.
        Assert.Equal(aWalked, aDrawn);
        Assert.NotEqual(aBefore, aDrawn);
    }

    // A change under one root canvas leaves the other root canvas's tree as it was: that canvas neither lays out nor
    // walks again. A change that moves a picture or a canvas from one tree into the other, or a canvas that comes,
    // must be seen by both. Either way the frame is the one a full walk of every canvas gives.
    public static TheoryData<string, string?> ChangesUnderOneCanvas => new()
    {
        { "main picture colour", "other" },
        { "main text", "other" },
        { "main group alpha", "other" },
        { "inner image moved", "other" },
        { "other image colour", "main" },
        { "other text", "main" },
        { "other image moved", "main" },
        { "other image hidden", "main" },
        { "picture moved to the other canvas", null },
        { "other image moved into the main canvas", null },
        { "other canvas put under the main canvas", null },
        { "other canvas's holder put under the main canvas", null },
        { "a canvas made", null },
        { "other canvas off", null },
    };

    /// <summary>
    /// The second value names the canvas that must not walk. It is null where both trees, or the
    /// set of canvases, are affected, and then only the drawn result is checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesUnderOneCanvas))]
    public void A_change_under_one_canvas_leaves_the_other_reused_unless_it_crosses_over(string pChange, string? pUnwalked)
    {
        using var aScene = new Scene();
        var aBefore = aScene.InterfaceCommands();
        // Counts from before the change; the checks compare them with the counts after a single
        // frame.
        var aMain = aScene.MainWalks;
        var aOther = aScene.OtherWalks;
        switch (pChange)
        {
            case "main picture colour": aScene.Picture.Color = new Color(0.2f, 0.4f, 0.6f, 1f); break;
            case "main text": aScene.Text.SetNumber(1250); break;
            case "main group alpha": aScene.Group.Alpha = 0.5f; break;
            case "inner image moved": aScene.InnerImage.Object.LocalPosition = new Vector3(-30f, 40f, 0f); break;
            case "other image colour": aScene.OtherImage.Color = new Color(0.9f, 0.1f, 0.1f, 1f); break;
            case "other text": aScene.OtherText.SetNumber(8); break;
            case "other image moved": RectTransform.Of(aScene.OtherImage.Object).AnchoredPosition = new Vector2(-250f, -150f); break;
            case "other image hidden": aScene.OtherImage.Object.SetActive(false); break;
            case "picture moved to the other canvas": aScene.Picture.Object.SetParent(aScene.Other.Object); break;
            case "other image moved into the main canvas": aScene.OtherImage.Object.SetParent(aScene.Group.Object); break;
            case "other canvas put under the main canvas": aScene.Other.Object.SetParent(aScene.Group.Object); break;
            // The canvas's direct parent stays the same here and only something further up moves,
            // so looking at the parent alone would not show that it is now nested.
            case "other canvas's holder put under the main canvas": aScene.OtherHolder.SetParent(aScene.Group.Object); break;
            case "a canvas made":
                // A canvas that did not exist when the other two last drew, with a picture of its
                // own so that the frame differs.
                var aNew = new SceneObject("New").AddComponent<Canvas>();
                aScene.Ui.Add<Image>("NewImage", new Vector2(0f, -300f), new Vector2(40f, 40f), aNew.Object);
                break;
            case "other canvas off": aScene.Other.Enabled = false; break;
        }
        aScene.Ui.Host.Step();
        var aDrawn = aScene.InterfaceCommands();
        // Has to come before WalkedAgain, which makes both canvases walk and would raise these
        // counts.
        if (pUnwalked == "other") Assert.Equal(aOther, aScene.OtherWalks);
        if (pUnwalked == "main") Assert.Equal(aMain, aScene.MainWalks);
        var aWalked = aScene.WalkedAgain();

        Assert.Equal(aWalked, aDrawn);
        Assert.NotEqual(aBefore, aDrawn);
        // And the frame after, with nothing changed, is the same again without any walk.
        var aWalks = aScene.Walks;
        aScene.Ui.Host.Step();
        Assert.Equal(aWalks, aScene.Walks);
        Assert.Equal(aWalked, aScene.InterfaceCommands());
    }

    [Fact]
    public void A_change_walks_only_the_changed_part_and_adds_the_rest_as_it_was()
    {
        using var aScene = new Scene();
        var aCanvas = aScene.Ui.Canvas;
        var aVisits = aCanvas.DrawVisits;
        // Forces one full walk without a change, to measure how many objects the whole tree takes.
        aScene.Ui.Runtime.Drawing.mInterfaceVersion++;
        aScene.Ui.Host.Step();
        var aFull = aCanvas.DrawVisits - aVisits;

        // One cell of the grid: the walk goes down the panel and the grid to it; the picture, the text, the other cells
        // and the idle particles are added as they were.
        aScene.Grid.Object.ChildList[1].GetComponent<Image>()!.Color = new Color(0.3f, 0.9f, 0.2f, 1f);
        aScene.Ui.Host.Step();
        // The counter only adds up, so the start value and the full walk are taken off to leave
        // the visits of this one frame.
        var aPart = aCanvas.DrawVisits - aVisits - aFull;
        var aDrawn = aScene.InterfaceCommands();

        Assert.True(aFull > 0, "the first walk visited nothing");
        // The part may be at most half of the whole: with 20 visits for the full tree, 10 pass and
        // 11 do not. Above zero shows that the change was not missed.
        Assert.True(aPart > 0 && aPart * 2 <= aFull, $"a change of one cell visited {aPart} objects; the whole tree is {aFull}");
        Assert.Equal(aScene.WalkedAgain(), aDrawn);
    }

    // Frames of changes picked at random, several in a row between checks: each frame's walk copies from the last
    // one, so a part added wrongly in one frame is carried into the next ones and shows at the check.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Runs_of_random_changes_draw_what_a_full_walk_draws(int pSeed)
    {
        using var aScene = new Scene();
        // The seed fixes the sequence, so a failing row can be run again with the same changes.
        var aRandom = new Random(pSeed);
        var aCells = aScene.Grid.Object.ChildList;
        // Only elements added by this test are kept here and destroyed again, so the named parts
        // of the scene stay usable for the other cases.
        var aAdded = new List<SceneObject>();
        for (var aCheck = 0; aCheck < 40; aCheck++)
        {
            // One to five frames between checks. The check's own full walk replaces the last
            // frame, so an error can only be carried along within one such run.
            var aFrames = 1 + aRandom.Next(5);
            for (var f = 0; f < aFrames; f++)
            {
                // None, one or two changes in a frame. Quiet frames mix reuse of the whole tree
                // with partial walks, and pairs test changes that meet in one frame.
                var aChanges = aRandom.Next(3);
                for (var c = 0; c < aChanges; c++)
                {
                    switch (aRandom.Next(15))
                    {
                        case 0: aScene.Picture.Color = new Color((float)aRandom.NextDouble(), 0.5f, 0.5f, 1f); break;
                        case 1: aScene.Text.SetNumber(aRandom.Next(100000)); break;
                        // One pick in four hides the panel fully, and the others give 0.25 to 1,
                        // so the panel's content both disappears and comes back.
                        case 2: aScene.Group.Alpha = aRandom.Next(4) == 0 ? 0f : 0.25f + (float)aRandom.NextDouble() * 0.75f; break;
                        case 3: aScene.Picture.Object.SetActive(!aScene.Picture.Object.ActiveSelf); break;
                        // Elements added to the grid are pictures too, so whichever child is
                        // picked has an Image.
                        case 4: aCells[aRandom.Next(aCells.Count)].GetComponent<Image>()!.Color = new Color(1f, (float)aRandom.NextDouble(), 1f, 1f); break;
                        case 5: aScene.Grid.Spacing = new Vector2(aRandom.Next(20), aRandom.Next(20)); break;
                        case 6: aCells[aRandom.Next(aCells.Count)].SetAsFirstSibling(); break;
                        case 7: aScene.Sparks.Emit(1 + aRandom.Next(3)); break;
                        case 8: aScene.InnerImage.Object.LocalPosition = new Vector3(aRandom.Next(-100, 100), aRandom.Next(-100, 100), 0f); break;
                        case 9: aScene.OtherImage.Color = new Color(0.5f, 0.5f, (float)aRandom.NextDouble(), 1f); break;
                        case 10:
                            // Half of the new pictures go into the grid, where the layout places
                            // them and the other cells share the space; the rest keep the position
                            // given here.
                            aAdded.Add(aScene.Ui.Add<Image>("Added", new Vector2(aRandom.Next(-300, 300), aRandom.Next(-150, 150)), new Vector2(20f, 20f),
                                aRandom.Next(2) == 0 ? aScene.Group.Object : aScene.Grid.Object).Object);
                            break;
                        case 11:
                            // Does nothing while there is nothing to remove. Taking the object off
                            // the list keeps a later pick from destroying it a second time.
                            if (aAdded.Count > 0)
                            {
                                SceneObject.Destroy(aAdded[^1]);
                                aAdded.RemoveAt(aAdded.Count - 1);
                            }
                            break;
                        case 12: RectTransform.Of(aScene.Group.Object).AnchoredPosition = new Vector2(aRandom.Next(-60, 60), aRandom.Next(-30, 30)); break;
                        case 13: aScene.Hidden.Object.SetActive(!aScene.Hidden.Object.ActiveSelf); break;
                        case 14: RectTransform.Of(aScene.Group.Object).SizeDelta = new Vector2(aRandom.Next(400, 640), aRandom.Next(300, 420)); break;
                    }
                }
                aScene.Ui.Host.Step();
            }
            // The commands are taken first, because the forced walk in the next line replaces the
            // frame they come from.
            var aDrawn = aScene.InterfaceCommands();
            Assert.Equal(aScene.WalkedAgain(), aDrawn);
        }
    }
}
