using Engine;

namespace Game.Framework;

/// <summary>
/// A button that opens a store page: the address of the last enabled entry of <see cref="mAppURLs"/>. The host opens
/// addresses through <see cref="AddressOpener"/> (the browser host in a new page); where no host set one, the press is
/// logged and nothing opens.
/// </summary>
public sealed class UIAppstoreButton : Component
{
    public sealed class UIAppstoreURLData
    {
        /// <summary>A label only.</summary>
        public string mAppstoreName = string.Empty;

        public string mAppstoreURL = string.Empty;

        public bool mEnabled;
    }

    static UIAppstoreButton() => StaticState.Register(static () => AddressOpener = null);

    /// <summary>How the host opens an absolute http or https address; null where it cannot.</summary>
    public static Action<string>? AddressOpener { get; set; }

    /// <summary>Set in the scene.</summary>
    public UIAppstoreURLData?[] mAppURLs = Array.Empty<UIAppstoreURLData?>();

    /// <summary>Bound to the button: opens the address of the last enabled entry; none, or an empty one, does nothing.</summary>
    public void OnClick()
    {
        string? aAddress = null;
        var aEntries = mAppURLs;
        if (aEntries is not null)
        {
            foreach (var aEntry in aEntries)
            {
                if (aEntry is not null && aEntry.mEnabled) aAddress = aEntry.mAppstoreURL;
            }
        }
        if (string.IsNullOrEmpty(aAddress)) return;
        if (!Uri.TryCreate(aAddress, UriKind.Absolute, out var aUri) || (aUri.Scheme != Uri.UriSchemeHttps && aUri.Scheme != Uri.UriSchemeHttp))
        {
            GenLog.LogError($"UIAppstoreButton on {Name}: \"{aAddress}\" is not an http or https address; nothing is opened.");
            return;
        }
        var aOpener = AddressOpener;
        if (aOpener is null)
        {
            GenLog.LogWarning($"UIAppstoreButton on {Name}: this host cannot open addresses; \"{aAddress}\" is not opened.");
            return;
        }
        aOpener(aUri.AbsoluteUri);
    }
}
