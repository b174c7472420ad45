/*
 * Runs the icon command in process and inspects the PNG it writes. Read is a small PNG decoder
 * that checks the signature and chunk checksums with Crc32 and hands back raw RGBA bytes, so the
 * tests can look at single pixels without an imaging library. One test instead compares a fresh
 * icon byte for byte with the one in the packaging folder, which it finds through the path of this
 * source file.
 */
using System.IO.Compression;
using Knight.Desktop;

namespace Game.Tests.Boot;

/// <summary>The icon command paints the game's icon into a PNG a desktop can read.</summary>
public class IconCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gk-icon-" + Guid.NewGuid().ToString("N"));

    public IconCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose() { try { Directory.Delete(_dir, true); } catch (IOException) { } }

    // Reads an 8-bit RGBA PNG without filters (what the game writes): size and pixels, checking every CRC.
    private static (int w, int h, byte[] rgba) Read(string path)
    {
        var b = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, b[..8]);
        int at = 8, w = 0, h = 0;
        var idat = new MemoryStream();
        while (at < b.Length)
        {
            // PNG stores numbers with the high byte first: 00 00 00 0D reads as 13.
            int len = (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
            string type = System.Text.Encoding.ASCII.GetString(b, at + 4, 4);
            var body = b.AsSpan(at + 8, len);
            uint crc = (uint)((b[at + 8 + len] << 24) | (b[at + 9 + len] << 16) | (b[at + 10 + len] << 8) | b[at + 11 + len]);
            // The checksum covers the four type bytes and the body but not the length, hence len +
            // 4 bytes from at + 4.
            Assert.Equal(Crc32(b.AsSpan(at + 4, len + 4)), crc);
            if (type == "IHDR") { w = (body[0] << 24) | (body[1] << 16) | (body[2] << 8) | body[3]; h = (body[4] << 24) | (body[5] << 16) | (body[6] << 8) | body[7]; }
            // The compressed stream may be split over several IDAT chunks, so the bodies are
            // joined before inflating.
            if (type == "IDAT") idat.Write(body);
            // Length, type and checksum take 4 bytes each; a 13-byte IHDR at 8 puts the next chunk
            // at 33.
            at += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgba = new byte[w * h * 4];
        // Each row starts with a filter byte that is skipped here. At width 64 a row takes 257
        // bytes, so the pixels of row 1 start at 258.
        for (int y = 0; y < h; y++) Array.Copy(rows, y * (w * 4 + 1) + 1, rgba, y * w * 4, w * 4);
        return (w, h, rgba);
    }

    /// <summary>
    /// The standard CRC-32 that PNG uses, worked bit by bit in reflected form, with all bits set at
    /// the start and inverted at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var x in data)
        {
            c ^= x;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }

    [Fact]
    public void Writes_an_icon_of_the_asked_size_with_see_through_corners_and_a_solid_middle()
    {
        string path = Path.Combine(_dir, "icon.png");
        Assert.Equal(0, IconCommand.Run(new[] { "icon", path, "64" }, TextWriter.Null, TextWriter.Null));

        var (w, h, px) = Read(path);
        Assert.Equal((64, 64), (w, h));
        Assert.Equal(0, px[3]);                            // top-left corner: outside the rounded tile
        // Row 32, column 32 is pixel 2080, so its alpha byte sits at 8323.
        Assert.Equal(255, px[(32 * 64 + 32) * 4 + 3]);     // the middle: the knight
    }

    [Theory]
    [InlineData("8")]
    [InlineData("huge")]
    public void A_bad_size_is_refused_and_writes_nothing(string size)
    {
        string path = Path.Combine(_dir, "icon.png");
        var err = new StringWriter();
        Assert.Equal(2, IconCommand.Run(new[] { "icon", path, size }, TextWriter.Null, err));
        // The message has to quote the refused value, so the user sees which argument was wrong.
        Assert.Contains(size, err.ToString());
        Assert.False(File.Exists(path));
    }
    /// <summary>
    /// Ties the packaged file to the painting code: a change to the drawing or to the PNG encoding
    /// fails here until the icon is made again.
    /// </summary>
    [Fact]
    public void The_packaged_icon_is_the_one_the_game_paints_today()
    {
        string here = Path.GetDirectoryName(ThisFile())!;
        // Three steps up lead from Boot through Game.Tests and tests to the folder that holds
        // packaging.
        string shipped = Path.Combine(here, "..", "..", "..", "packaging", "gilded-knight.png");
        string fresh = Path.Combine(_dir, "fresh.png");
        // No size is passed, so the packaged icon must have the command's default size.
        Assert.Equal(0, IconCommand.Run(new[] { "icon", fresh }, TextWriter.Null, TextWriter.Null));
        Assert.True(File.ReadAllBytes(shipped).AsSpan().SequenceEqual(File.ReadAllBytes(fresh)),
            "packaging/gilded-knight.png is stale: make it again with `gilded-knight icon packaging/gilded-knight.png`");
    }

    /// <summary>
    /// The compiler fills in the path of this source file at the call, so the lookup does not
    /// depend on the working directory but does need the source tree at test time.
    /// </summary>
    private static string ThisFile([System.Runtime.CompilerServices.CallerFilePath] string path = "") => path;
}
