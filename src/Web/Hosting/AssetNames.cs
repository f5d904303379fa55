namespace Web.Hosting;

/// <summary>What the page decodes before the first frame.</summary>
public enum AssetKind
{
    None = -1,
    Image = 0,
    Sound = 1,
    Font = 2,
}

/// <summary>How resource names turn into browser assets and the names the engine knows them by.</summary>
public static class AssetNames
{
    /// <summary>The kind of a resource by its extension (case does not matter); None for everything the game reads itself.</summary>
    public static AssetKind KindOf(string pName)
    {
        var aExtension = Path.GetExtension(pName).ToLowerInvariant();
        return aExtension switch
        {
            ".png" or ".jpg" or ".jpeg" or ".webp" => AssetKind.Image,
            ".wav" or ".ogg" or ".mp3" or ".m4a" or ".webm" => AssetKind.Sound,
            ".ttf" or ".otf" or ".woff" or ".woff2" => AssetKind.Font,
            _ => AssetKind.None,
        };
    }

    /// <summary>A texture's name: the resource path without its extension ("Sprites/Runes/rune_01").</summary>
    public static string TextureName(string pResourceName)
    {
        var aDot = pResourceName.LastIndexOf('.');
        var aSlash = pResourceName.LastIndexOf('/');
        return aDot > aSlash + 1 ? pResourceName[..aDot] : pResourceName;
    }

    /// <summary>A sound id or a font family: the file name without folder and extension ("sfx_ObjectPickup").</summary>
    public static string Stem(string pResourceName)
    {
        var aName = TextureName(pResourceName);
        var aSlash = aName.LastIndexOf('/');
        return aSlash >= 0 ? aName[(aSlash + 1)..] : aName;
    }
}
