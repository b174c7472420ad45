using System.Reflection;

namespace Knight;

/// <summary>The game's one version number (set once in the build), shown by the settings and by --version.</summary>
public static class GameVersion
{
    public static readonly string Text = Read();

    private static string Read()
    {
        var a = typeof(GameVersion).Assembly;
        var v = a.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? a.GetName().Version?.ToString(3) ?? "0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }
}
