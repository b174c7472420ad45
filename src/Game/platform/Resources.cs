namespace Knight.Platform;

/// <summary>
/// Text resources shipped with the game in the content folder next to the executable.
/// Paths are relative to that folder and always use '/'.
/// </summary>
public static class Resources
{
    /// <summary>Replaces the content folder; tests point it at a temporary folder.</summary>
    public static string? RootOverride;

    public static string Root => RootOverride ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The whole text of a resource, or null (with one log line) when it is missing, unreadable,
    /// or the path would leave the content folder.
    /// </summary>
    public static string? ReadText(string relativePath)
    {
        string? full = Resolve(relativePath);
        if (full == null)
        {
            Log.Error("resource \"" + relativePath + "\": not a path inside the content folder");
            return null;
        }
        if (!File.Exists(full))
        {
            Log.Error("resource \"" + relativePath + "\" not found in " + Root);
            return null;
        }
        if (!Storage.TryReadText(full, Storage.MaxContentBytes, "a content file", out string text, out string reason))
        {
            Log.Error("resource \"" + relativePath + "\" could not be read: " + reason);
            return null;
        }
        return text;
    }

    /// <summary>The full path of a resource, or null when the relative path is rooted or climbs out of the content folder.</summary>
    internal static string? Resolve(string relativePath)
    {
        if (string.IsNullOrWhiteSpace(relativePath) || Path.IsPathRooted(relativePath)) return null;
        string root = Path.GetFullPath(Root);
        string full = Path.GetFullPath(Path.Combine(root, relativePath));
        string rootWithSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) ? full : null;
    }
}
