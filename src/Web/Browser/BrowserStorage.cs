/*
 * Passes each read, write and removal straight to the page and keeps no state or cache of its own;
 * BrowserHost puts it under the data folder through which the preferences are saved.
 */
using System.Runtime.InteropServices.JavaScript;
using Web.Hosting;

namespace Web.Browser;

/// <summary>The page's local storage: synchronous, and each set is atomic. A failure of the page comes back as an <see cref="IOException"/>.</summary>
internal sealed class BrowserStorage : IKeyValueStore
{
    public string Location => "the browser's local storage";

    public string? Get(string pKey)
    {
        // Only a JSException is translated, with the page's error kept as the inner exception; any
        // other exception passes through unchanged.
        try
        {
            return PageImports.StorageGet(pKey);
        }
        catch (JSException aEx)
        {
            throw new IOException($"local storage refused to read: {aEx.Message}", aEx);
        }
    }

    public void Set(string pKey, string pValue)
    {
        try
        {
            PageImports.StorageSet(pKey, pValue);
        }
        catch (JSException aEx)
        {
            // The message carries the value's length, not its text, so saved data stays out of it.
            throw new IOException($"local storage refused to write ({pValue.Length} characters): {aEx.Message}", aEx);
        }
    }

    public void Remove(string pKey)
    {
        try
        {
            PageImports.StorageRemove(pKey);
        }
        catch (JSException aEx)
        {
            throw new IOException($"local storage refused to remove: {aEx.Message}", aEx);
        }
    }
}
