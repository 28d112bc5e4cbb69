/// <summary>
/// The game's links out, set with its content: the address the support mail goes to and the package id of
/// the game's store page.
/// </summary>
public sealed class AppLinks
{
    public string SupportAddress = "";
    public string StorePackageId = "";

    /// <exception cref="ContentException">An address that is not one, or a package id a store link cannot carry.</exception>
    public static AppLinks Checked(AppLinks links, string file)
    {
        var address = links.SupportAddress;
        var at = address.IndexOf('@');
        if (at <= 0 || at != address.LastIndexOf('@') || at == address.Length - 1 || address.Any(c => char.IsWhiteSpace(c) || c is '?' or '&' or '#' or '/' or '%'))
            throw new ContentException(file, $"\"SupportAddress\" \"{address}\" is not a plain mail address.");
        var id = links.StorePackageId;
        if (id.Length == 0 || !id.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_'))
            throw new ContentException(file, $"\"StorePackageId\" \"{id}\" is not a package id (letters, digits, dots and underscores).");
        return links;
    }
}
