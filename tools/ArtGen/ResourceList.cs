namespace ArtGen;

/// <summary>
/// Writes <c>ResourcesPath.txt</c>, the resource index's list of the sprite resources the game looks up by group and
/// name: one path a line, as the game's sprite library knows it (the last folder is the group, the file name the
/// name). Today those are the level backgrounds ("Backgrounds") and the modifier overlays ("Modifiers", whose names
/// sort in bit order).
/// </summary>
internal static class ResourceList
{
    public const string File = "ResourcesPath.txt";

    /// <summary>Where the game files the modifier overlays it cuts from the rune sheet.</summary>
    public const string ModifiersFolder = BoardSheets.Folder + "/Modifiers";

    public static IEnumerable<string> Lines()
    {
        foreach (var (aName, _) in Backgrounds.All) yield return $"{Backgrounds.Folder}/{aName}";
        foreach (var aName in RuneArt.ModifierNames) yield return $"{ModifiersFolder}/{aName}";
    }

    /// <summary>Writes the list into <paramref name="pResources"/>; returns the number of lines.</summary>
    public static int Write(string pResources)
    {
        var aLines = Lines().ToList();
        System.IO.File.WriteAllText(Path.Combine(pResources, File), string.Join("\n", aLines) + "\n");
        return aLines.Count;
    }
}
