using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Knight.Platform;

/// <summary>
/// Rendered clips kept on disk between runs, one file per clip named by a hash of what it was rendered from
/// (the definition text and the build of the synthesiser), so an edited sound or a new build never plays a
/// stale clip. A file that is missing, short or damaged is simply rendered again; a cache that cannot be
/// written costs only the time to render.
/// </summary>
public sealed class SoundCache
{
    private const uint Magic = 0x4D43_4B47; // "GKCM" little-endian
    private const int HeaderBytes = 8;
    // Longer than any clip or loop the game renders (music loops are well under a minute).
    private const int MaxSamples = Osc.SampleRate * 600;

    private static readonly string BuildId = typeof(SoundCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    public readonly string folder;
    private int _writeFailures;

    public SoundCache(string folder) { this.folder = folder; }

    /// <summary>The cache name of a clip: a hash of its kind, name, definition text and the synthesiser's build.</summary>
    public static string Key(string kind, string name, string definition)
    {
        var bytes = Encoding.UTF8.GetBytes(BuildId + "\n" + kind + "\n" + name + "\n" + definition);
        return Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant();
    }

    private string PathOf(string key) => Path.Combine(folder, key + ".pcm");

    public bool TryRead(string key, out short[] pcm)
    {
        pcm = Array.Empty<short>();
        byte[] bytes;
        try
        {
            string path = PathOf(key);
            if (!File.Exists(path)) return false;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        if (bytes.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) return false;
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(4));
        if (count < 0 || count > MaxSamples || bytes.Length != HeaderBytes + count * 2) return false;
        pcm = new short[count];
        for (int i = 0; i < count; i++) pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(HeaderBytes + i * 2));
        return true;
    }

    public void Write(string key, short[] pcm)
    {
        var bytes = new byte[HeaderBytes + pcm.Length * 2];
        BinaryPrimitives.WriteUInt32LittleEndian(bytes, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), pcm.Length);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(HeaderBytes + i * 2), pcm[i]);
        string path = PathOf(key);
        // Written beside and moved in, so a reader (another copy of the game) never sees half a file.
        string temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            if (Interlocked.Increment(ref _writeFailures) == 1) Log.Warn("audio: cannot keep rendered sounds in " + folder + " (" + e.Message + ")");
        }
    }
}
