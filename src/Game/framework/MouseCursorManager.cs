using System.Numerics;
using Engine;
using Engine.Platform;

namespace Game.Framework;

/// <summary>
/// The long-lived cursor service: shows one of the game's cursor images, by id, with its click point, or the system
/// cursor. The images and click points are set in the scene, indexed by <see cref="MouseCursorId"/>.
/// </summary>
public sealed class MouseCursorManager : Singleton<MouseCursorManager>
{
    public enum MouseCursorId
    {
        None = 0,
        Pointer = 1,
        Hand = 2,
        Trident = 3,
        Shuffle = 4,
    }

    /// <summary>The cursor images by id: image resource names, as the screen's cursor takes them (set in the scene).</summary>
    public string?[]? MouseTextures;

    /// <summary>The click point of each image in image pixels from its top-left corner, by id (set in the scene).</summary>
    public Vector2[]? Hotspots;

    /// <summary>The live service, or null.</summary>
    public static MouseCursorManager? _mInstance => Instance;

    /// <summary>Shows the cursor of that id; nothing without a service.</summary>
    public static void SetMouseCursor(MouseCursorId pCursorID) => Instance?.SetMouseCursorI(pCursorID);

    /// <summary>
    /// None (or any id below it) restores the system cursor; an id past the last image or the last click point is
    /// ignored; any other id shows its image with its click point, drawn by the game.
    /// </summary>
    public void SetMouseCursorI(MouseCursorId pCursorID)
    {
        var aId = (int)pCursorID;
        if (aId < 1)
        {
            Runtime.Screen.SetCursor(null, Vector2.Zero, CursorMode.Auto);
            return;
        }
        if (aId >= (MouseTextures?.Length ?? 0) || aId >= (Hotspots?.Length ?? 0)) return;
        Runtime.Screen.SetCursor(MouseTextures![aId], Hotspots![aId], CursorMode.ForceSoftware);
    }
}
