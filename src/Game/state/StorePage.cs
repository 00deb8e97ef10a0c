using System.Reflection;

namespace CheckpointRush.Game.State;

/// <summary>
/// The app's own page in the app store, where the rate buttons send the player. The store's address and
/// the app's package id are settings of the build (the <c>AppStoreAddress</c> and <c>AppPackageId</c>
/// properties of the game's project), so a different store needs no change to the code.
/// </summary>
public static class StorePage
{
    /// <summary>Path of an app's page below the store's address.</summary>
    public const string DetailsPath = "/store/apps/details";

    private static readonly string? BuiltAddress = Metadata("AppStoreAddress");
    private static readonly string? BuiltPackageId = Metadata("AppPackageId");

    /// <summary>The app's page as this build names it; null when the build's settings do not make an https address.</summary>
    public static string? App { get; } = For(BuiltAddress, BuiltPackageId);

    /// <summary>
    /// The page of the app <paramref name="packageId"/> in the store at <paramref name="storeAddress"/>:
    /// the store's https address, <see cref="DetailsPath"/>, and the package id as the query parameter
    /// <c>id</c>. Null when the address is not an absolute https address without a path or query of its
    /// own, or the package id is not a dotted name of letters, digits and underscores.
    /// </summary>
    public static string? For(string? storeAddress, string? packageId)
    {
        if (!Uri.TryCreate(storeAddress, UriKind.Absolute, out var store) || store.Scheme != Uri.UriSchemeHttps ||
            store.Host.Length == 0 || store.AbsolutePath != "/" || store.Query.Length > 0 || store.Fragment.Length > 0 ||
            store.UserInfo.Length > 0 || !IsPackageId(packageId))
        {
            return null;
        }

        return store.GetLeftPart(UriPartial.Authority) + DetailsPath + "?id=" + packageId;
    }

    /// <summary>Whether <paramref name="id"/> is a package id: dot-separated parts of ASCII letters, digits and underscores.</summary>
    public static bool IsPackageId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > 255 || id[0] == '.' || id[^1] == '.')
        {
            return false;
        }

        var previous = '.';
        foreach (var c in id)
        {
            var ok = char.IsAsciiLetterOrDigit(c) || c == '_' || (c == '.' && previous != '.');
            if (!ok)
            {
                return false;
            }

            previous = c;
        }

        return true;
    }

    private static string? Metadata(string key)
    {
        foreach (var a in typeof(StorePage).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (a.Key == key)
            {
                return a.Value;
            }
        }

        return null;
    }
}
