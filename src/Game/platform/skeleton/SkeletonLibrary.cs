namespace Knight.Platform;

/// <summary>
/// Skeletons by name, read from content/skeletons/NAME.skel on first use and shared afterwards.
/// A file that fails to parse is reported once (file:line: message) and then answers null.
/// </summary>
public static class SkeletonLibrary
{
    private static readonly Dictionary<string, SkeletonData?> _cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> _errors = new(StringComparer.Ordinal);

    /// <summary>Finds the pixel sprites that sprite attachments name; the game's sprite store sets this at start-up.</summary>
    public static Func<string, Sprite?>? SpriteResolver;

    public static string Folder => Path.Combine(Palette.ContentRoot, "skeletons");

    public static SkeletonData? Get(string name) => Get(name, out _);

    public static SkeletonData? Get(string name, out string? error)
    {
        if (_cache.TryGetValue(name, out var d)) { _errors.TryGetValue(name, out error); return d; }
        d = Load(name, out error);
        _cache[name] = d;
        if (error != null) { _errors[name] = error; Log.Error(error); }
        return d;
    }

    /// <summary>Adds or replaces a skeleton built elsewhere (tests, tools).</summary>
    public static void Put(SkeletonData data) { _cache[data.name] = data; _errors.Remove(data.name); }

    public static void Clear() { _cache.Clear(); _errors.Clear(); }

    private static SkeletonData? Load(string name, out string? error)
    {
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-')
            {
                error = "skeleton \"" + name + "\": not a valid skeleton name";
                return null;
            }
        string file = name + ".skel";
        string path = Path.Combine(Folder, file);
        if (!Storage.TryReadText(path, Storage.MaxContentBytes, "a skeleton", out string text, out string reason))
        {
            error = file + ": cannot read (" + reason + ")";
            return null;
        }
        return ContentGuard.Parse(file, () => SkeletonParser.Parse(file, text, Palette.Shared, out string? e) is { } d ? (d, e) : (null, e), out error);
    }

    /// <summary>Parses every shipped skeleton; returns the error texts (empty when all are fine).</summary>
    public static List<string> ValidateAll()
    {
        var errs = new List<string>();
        if (!Directory.Exists(Folder)) { errs.Add("skeletons folder missing: " + Folder); return errs; }
        foreach (var f in Directory.GetFiles(Folder, "*.skel"))
        {
            string file = Path.GetFileName(f);
            if (!Storage.TryReadText(f, Storage.MaxContentBytes, "a skeleton", out string text, out string reason)) { errs.Add(reason); continue; }
            ContentGuard.Parse(file, () => SkeletonParser.Parse(file, text, Palette.Shared, out string? e) is { } d ? (d, e) : (null, e), out string? error);
            if (error != null) errs.Add(error);
        }
        return errs;
    }

    internal static Sprite? ResolveSprite(Attachment a)
    {
        if (!a.spriteLookedUp)
        {
            a.spriteLookedUp = true;
            a.sprite = a.spriteName == null ? null : SpriteResolver?.Invoke(a.spriteName);
            if (a.sprite == null && a.spriteName != null) Log.Warn("skeleton sprite \"" + a.spriteName + "\" not found");
        }
        return a.sprite;
    }
}
