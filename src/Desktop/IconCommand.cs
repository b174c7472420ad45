/*
 * Paints the application icon at a requested size and writes it as a PNG. Run checks the arguments
 * before painting, and returns 2 for bad arguments, 1 when the file cannot be written and 0 on
 * success.
 */
using System.Globalization;
using Knight.Platform;

namespace Knight.Desktop;

/// <summary><c>gilded-knight icon FILE.png [SIZE]</c>: writes the application icon, painted by the game.</summary>
public static class IconCommand
{
    public const int MaxSize = 1024;

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (args.Length < 2 || args.Length > 3)
        {
            error.WriteLine("usage: gilded-knight icon FILE.png [SIZE]   (SIZE 16.." + MaxSize + ", default " + AppIcon.DefaultSize + ")");
            return 2;
        }
        int size = AppIcon.DefaultSize;
        // With two arguments the length test fails first, so the default size stands. A failed
        // parse sets size to 0, but the method returns before using it. 15 parses and is still
        // refused; 16 and 1024 pass.
        if (args.Length == 3 && (!int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out size) || size < 16 || size > MaxSize))
        {
            error.WriteLine("gilded-knight icon: size \"" + args[2] + "\" is not a whole number from 16 to " + MaxSize);
            return 2;
        }
        var icon = AppIcon.Paint(size);
        try
        {
            PngFile.Write(args[1], icon.width, icon.height, icon.pixels);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine("gilded-knight icon: cannot write " + args[1] + ": " + e.Message);
            return 1;
        }
        output.WriteLine("wrote " + size + "x" + size + " icon to " + args[1]);
        return 0;
    }
}
