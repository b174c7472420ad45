using System.Text;
using System.Text.Json;
using Knight.Platform;

namespace Knight;

/// <summary>
/// The remote configuration: four advert settings the publisher can change without an update. The address of
/// the document is in remote.json in the data folder ({"url": "http://…"}); without that file nothing is
/// fetched and the stored settings stand. The document is fetched once at start through <see cref="Http"/>
/// (its time-out, size cap and http(s)-only rule) and applied on the main thread, in a fixed order, through
/// <see cref="DT.GAMESETTING"/>. A document that is not JSON, too large or never answers changes nothing; a
/// single value of the wrong type or out of range is skipped and named, and the others still apply.
/// </summary>
public sealed class RemoteConfig
{
    public const string FileName = "remote.json";
    /// <summary>remote.json only holds an address; anything bigger is not one.</summary>
    public const int MaxConfigFileBytes = 64 * 1024;

    public const string KeyBannerFullConfig = "BannerFullConfig", KeyStageToShowAdFull = "StageToShowAdFull",
        KeyShowPointAdInter = "ShowPointAdInter", KeyShowInterWhenPlayGame = "ShowInterWhenPlayGame";

    /// <summary>Time allowed for the document (tests shorten it).</summary>
    public static TimeSpan Timeout = Http.DefaultTimeout;
    public static int MaxBytes = Http.DefaultMaxBytes;

    public readonly string url;
    private readonly HttpRequest _request;
    /// <summary>The defaults registered when the fetch started: the values as they were.</summary>
    public readonly long defaultBannerFullConfig, defaultStageToShowAdFull;
    public readonly bool defaultShowPointAdInter, defaultShowInterWhenPlayGame;

    public bool finished { get; private set; }

    private RemoteConfig(string url)
    {
        this.url = url;
        defaultBannerFullConfig = DT.BANNERFULLCONFIG;
        defaultStageToShowAdFull = DT.STAGETOSHOWADFULL;
        defaultShowPointAdInter = DT.SHOWPOINTADINTER;
        defaultShowInterWhenPlayGame = DT.SHOWINTERWHENTPLAYGAME;
        _request = Http.Get(url, Timeout, MaxBytes);
    }

    public static void ResetSettings()
    {
        Timeout = Http.DefaultTimeout;
        MaxBytes = Http.DefaultMaxBytes;
    }

    /// <summary>Starts the fetch named by remote.json in <paramref name="dataDir"/>; null when there is nothing to fetch.</summary>
    public static RemoteConfig? Begin(string dataDir)
    {
        string path = Path.Combine(dataDir, FileName);
        if (!File.Exists(path)) return null;
        if (!Storage.TryReadText(path, MaxConfigFileBytes, "a remote configuration file", out string text, out string reason))
        {
            Log.Warn("remote config: " + reason + "; nothing fetched");
            return null;
        }
        string? address = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("url", out var u) && u.ValueKind == JsonValueKind.String)
                address = u.GetString();
        }
        catch (JsonException e)
        {
            Log.Warn("remote config: " + path + " is not JSON (" + e.Message + "); nothing fetched");
            return null;
        }
        if (string.IsNullOrEmpty(address))
        {
            Log.Warn("remote config: " + path + " needs {\"url\": \"http://...\"}; nothing fetched");
            return null;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn("remote config: " + path + ": refused '" + address + "': only http and https addresses are fetched");
            return null;
        }
        return new RemoteConfig(address);
    }

    /// <summary>Called each frame on the main thread: applies the document once it has arrived. True when done.</summary>
    public bool Poll()
    {
        if (finished) return true;
        if (!_request.IsDone) return false;
        finished = true;
        if (_request.Error.Length > 0)
        {
            Log.Warn("remote config: " + url + ": " + _request.Error + "; settings unchanged");
            return true;
        }
        Apply(_request.Text, url);
        return true;
    }

    /// <summary>
    /// Applies a fetched document in the fixed order. A key that is missing keeps its value (the registered
    /// default is the current one); a bad value is skipped and named.
    /// </summary>
    public static void Apply(string text, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            Log.Warn("remote config: " + source + ": not JSON (" + e.Message + "); settings unchanged");
            return;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warn("remote config: " + source + ": expected an object of settings, got " + Kind(root) + "; settings unchanged");
                return;
            }
            var skipped = new StringBuilder();
            if (TryLong(root, KeyBannerFullConfig, 0, skipped, out long banner)) DT.GAMESETTING("BANNERFULLCONFIG", banner, false);
            if (TryLong(root, KeyStageToShowAdFull, 0, skipped, out long stage)) DT.GAMESETTING("STAGETOSHOWADFULL", stage, false);
            if (TryBool(root, KeyShowPointAdInter, skipped, out bool point)) DT.GAMESETTING("SHOWPOINTADINTER", 0, point);
            if (TryBool(root, KeyShowInterWhenPlayGame, skipped, out bool first)) DT.GAMESETTING("SHOWINTERWHENTPLAYGAME", 0, first);
            if (skipped.Length > 0) Log.Warn("remote config: " + source + ": skipped " + skipped);
            else Log.Info("remote config: " + source + " applied");
        }
    }

    private static bool TryLong(JsonElement root, string key, long min, StringBuilder skipped, out long value)
    {
        value = 0;
        if (!root.TryGetProperty(key, out var v)) return false;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out value))
        {
            Skip(skipped, key, "needs a whole number, got " + Kind(v));
            return false;
        }
        if (value < min)
        {
            Skip(skipped, key, "must be at least " + min + ", got " + value);
            return false;
        }
        return true;
    }

    private static bool TryBool(JsonElement root, string key, StringBuilder skipped, out bool value)
    {
        value = false;
        if (!root.TryGetProperty(key, out var v)) return false;
        if (v.ValueKind != JsonValueKind.True && v.ValueKind != JsonValueKind.False)
        {
            Skip(skipped, key, "needs true or false, got " + Kind(v));
            return false;
        }
        value = v.ValueKind == JsonValueKind.True;
        return true;
    }

    private static void Skip(StringBuilder sb, string key, string why)
    {
        if (sb.Length > 0) sb.Append("; ");
        sb.Append(key).Append(" (").Append(why).Append(')');
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true/false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
