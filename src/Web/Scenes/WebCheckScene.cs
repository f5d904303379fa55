/*
 * Builds a test scene in code and registers its builder with the runtime under a fixed name. The
 * builder makes the camera, gets the shared two-frame sheet by name or generates it, then places
 * marks, dots, title and button. From then on two private components carry the behaviour in their
 * Step methods: one moves a dot along a path computed from the time, the other follows the pointer
 * across steps to recognise a click. The builder fills in their public fields right after adding
 * them, as neither looks up those values itself.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Input;

namespace Web.Scenes;

/// <summary>
/// A small scene of the browser host for checking the page end to end: coloured sprites from a texture made in code,
/// a field of moving squares, a text, and a button that changes colour and counts when it is clicked.
/// </summary>
public static class WebCheckScene
{
    public const string Name = "WebCheck";

    public static readonly Color Background = new(0.10f, 0.12f, 0.20f);
    public static readonly Color ButtonIdle = new(0.20f, 0.45f, 0.90f);
    public static readonly Color ButtonPressed = new(0.95f, 0.55f, 0.10f);

    private const string SheetName = "WebCheck/Shapes";

    /// <summary>
    /// Hands over Build as a delegate; nothing in this class calls it directly.
    /// </summary>
    public static void Register(Runtime pRuntime) => pRuntime.Scenes.Register(Name, Build);

    private static void Build(Runtime pRuntime)
    {
        var aCamera = new SceneObject("Camera").AddComponent<Camera>();
        aCamera.BackgroundColor = Background;

        // The sheet is looked up first, so a repeated build reuses one already held under this
        // name. The indices below follow the frame order in MakeSheet: 0 is the square, 1 the
        // disc.
        var aSheet = pRuntime.Drawing.Sprites.GetSheet(SheetName) ?? MakeSheet(pRuntime);
        var aSquare = aSheet.Get(0)!;
        var aDisc = aSheet.Get(1)!;

        // Four corner marks, each its own colour, at known places.
        Place("MarkTopLeft", aSquare, new Vector2(-583f, 284f), new Vector2(120f, 120f), new Color(0.9f, 0.2f, 0.2f));
        Place("MarkTopRight", aDisc, new Vector2(583f, 284f), new Vector2(120f, 120f), new Color(0.2f, 0.85f, 0.3f));
        Place("MarkBottomLeft", aDisc, new Vector2(-583f, -284f), new Vector2(120f, 120f), new Color(0.95f, 0.85f, 0.2f));
        Place("MarkBottomRight", aSquare, new Vector2(583f, -284f), new Vector2(120f, 120f), Color.White);

        var aField = new SceneObject("Field");
        for (var i = 0; i < 300; i++)
        {
            var aDot = new SceneObject("Dot" + i, aField);
            var aRenderer = aDot.AddComponent<SpriteRenderer>();
            aRenderer.Sprite = i % 2 == 0 ? aSquare : aDisc;
            aRenderer.DrawSize = new Vector2(14f, 14f);
            // The float divisor keeps the fraction from being cut to 0 and reaches exactly 1 at
            // the last dot, i = 299.
            aRenderer.Color = Color.Lerp(new Color(0.4f, 0.7f, 1f, 0.8f), new Color(1f, 0.5f, 0.8f, 0.8f), i / 299f);
            aRenderer.SortingOrder = -1;
            var aMover = aDot.AddComponent<Drifter>();
            aMover.Phase = i * 0.37f;
            // Fifteen radii, 120 to 316 in steps of 14, repeat along the dots.
            aMover.Radius = 120f + (i % 15) * 14f;
        }

        var aTitle = new SceneObject("Title");
        aTitle.LocalPosition = new Vector3(0f, 300f, 0f);
        var aTitleText = aTitle.AddComponent<TextRenderer>();
        aTitleText.Text = "Browser check <color=#FFD040>scene</color>";
        aTitleText.FontSize = 48f;
        aTitleText.OutlineWidth = 2f;

        var aButton = Place("Button", aSquare, new Vector2(0f, -40f), new Vector2(320f, 110f), ButtonIdle);
        aButton.SortingOrder = 5;
        // The label is a child of the button's object, and its sorting order of 6 is one above the
        // button's 5.
        var aLabel = new SceneObject("Button Count", aButton.Object);
        var aLabelText = aLabel.AddComponent<TextRenderer>();
        aLabelText.Text = "Pressed 0 times";
        aLabelText.FontSize = 36f;
        aLabelText.SortingOrder = 6;
        aButton.Object.AddComponent<ClickCounter>().Label = aLabelText;
    }

    /// <summary>
    /// Returns the renderer so that the caller can go on to set its order or reach its object, as
    /// the button does.
    /// </summary>
    private static SpriteRenderer Place(string pName, Sprite pSprite, Vector2 pPosition, Vector2 pSize, Color pColor)
    {
        var aObject = new SceneObject(pName);
        aObject.LocalPosition = new Vector3(pPosition, 0f);
        var aRenderer = aObject.AddComponent<SpriteRenderer>();
        aRenderer.Sprite = pSprite;
        aRenderer.DrawSize = pSize;
        aRenderer.Color = pColor;
        return aRenderer;
    }

    /// <summary>A 64 x 32 texture: a white square with a soft edge on the left, a white disc on the right.</summary>
    private static SpriteSheet MakeSheet(Runtime pRuntime)
    {
        const int aSize = 32;
        var aSheet = pRuntime.Drawing.Sprites.AddSheet(new SpriteSheetData(SheetName, SheetName, aSize * 2, aSize,
            new[] { new SpriteFrameData("square", 0f, 0f, aSize, aSize), new SpriteFrameData("disc", aSize, 0f, aSize, aSize) }));
        var aPixels = new byte[aSize * 2 * aSize * 4];
        for (var y = 0; y < aSize; y++)
        {
            for (var x = 0; x < aSize * 2; x++)
            {
                float aAlpha;
                if (x < aSize)
                {
                    // Distance in pixels to the nearest side of the square: 0 on the outermost
                    // ring, which gets half alpha (byte 127), and 1 or more inside.
                    var aEdge = Math.Min(Math.Min(x, aSize - 1 - x), Math.Min(y, aSize - 1 - y));
                    aAlpha = aEdge >= 1 ? 1f : 0.5f;
                }
                else
                {
                    var aDx = x - aSize - (aSize - 1) / 2f;
                    var aDy = y - (aSize - 1) / 2f;
                    // Alpha falls from 1 to 0 between 15 and 16 pixels from the centre at 15.5. At
                    // x = 32, y = 15 the distance is about 15.51, giving 0.49 and byte 125;
                    // corners clamp to 0.
                    aAlpha = Math.Clamp(aSize / 2f - MathF.Sqrt(aDx * aDx + aDy * aDy), 0f, 1f);
                }
                // Four bytes per pixel, row by row across both frames: x = 33, y = 1 starts at (64
                // + 33) * 4 = 388.
                var i = (y * aSize * 2 + x) * 4;
                aPixels[i] = aPixels[i + 1] = aPixels[i + 2] = 255;
                aPixels[i + 3] = (byte)(aAlpha * 255f);
            }
        }
        aSheet.Texture.SetPixels(aPixels);
        return aSheet;
    }

    /// <summary>Moves its object round a circle, slowly turning it.</summary>
    private sealed class Drifter : Component
    {
        public float Phase;
        public float Radius;

        protected override void Step()
        {
            var aAngle = Phase + Time.Time * 0.4f;
            // The position comes from the time alone, not from the previous step, so no error
            // builds up. The factor 1.3 makes the vertical swing faster than the horizontal, so
            // the path is a weaving curve within 1.6 by 0.8 radii.
            Object.LocalPosition = new Vector3(MathF.Cos(aAngle) * Radius * 1.6f, MathF.Sin(aAngle * 1.3f) * Radius * 0.8f, 0f);
            Object.LocalEulerAngles = new Vector3(0f, 0f, aAngle * 90f);
        }
    }

    /// <summary>Turns its sprite orange and counts when a press and release land on it.</summary>
    private sealed class ClickCounter : Component
    {
        public TextRenderer? Label;
        /// <summary>
        /// True from a press on the sprite until the next release, wherever that release lands.
        /// </summary>
        private bool mPressed;
        private int mClicks;

        protected override void Step()
        {
            var aInput = Runtime.Input;
            var aRenderer = GetComponent<SpriteRenderer>();
            var aCamera = Runtime.Drawing.MainCamera;
            if (aRenderer is null || aCamera is null) return;
            var aOver = aRenderer.Bounds.Contains(aCamera.ScreenToWorld(aInput.PointerPosition));
            // Tested before the release, so a press and release seen in the same step still count
            // as a click.
            if (aInput.GetButtonDown(PointerButton.Left) && aOver) mPressed = true;
            if (!aInput.GetButtonUp(PointerButton.Left)) return;
            if (mPressed && aOver)
            {
                mClicks++;
                // The colour changes on the completed click, not on the press, and stays that way.
                aRenderer.Color = ButtonPressed;
                if (Label is not null) Label.Text = string.Create(CultureInfo.InvariantCulture, $"Pressed {mClicks} times");
            }
            // Cleared on a release outside too, so a press dragged off the button cannot pair with
            // a later release over it.
            mPressed = false;
        }
    }
}
