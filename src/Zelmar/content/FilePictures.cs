namespace Zelmar.Content;

/// <summary>
/// Pictures that are not assets but files written while the game runs (the shared screenshot): their key
/// is "file:" followed by the file's absolute path. The window reads such a file again whenever it has
/// been rewritten, so a key always shows the file's current picture.
/// </summary>
public static class FilePictures
{
    public const string Prefix = "file:";

    /// <summary>The picture key of the file at the absolute path <paramref name="path"/>.</summary>
    public static string KeyFor(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        if (!Path.IsPathFullyQualified(path))
            throw new ArgumentException($"'{path}' is not an absolute path", nameof(path));
        return Prefix + path;
    }

    /// <summary>True for a file picture's key, with the file's path; false for an asset key.</summary>
    public static bool TryGetPath(string key, out string path)
    {
        path = "";
        if (!key.StartsWith(Prefix, StringComparison.Ordinal))
            return false;
        path = key[Prefix.Length..];
        return true;
    }
}
