using System.Reflection;

namespace Desktop;

/// <summary>The game's version and the build it came from, as --version, the window title and game.log give them.</summary>
public static class AppVersion
{
    private static readonly string Informational =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    /// <summary>The release's version number (1.0.0).</summary>
    public static string Version => Informational.Split('+')[0];

    /// <summary>The source revision the program was built from (short), or "local" when it was not known.</summary>
    public static string Build
    {
        get
        {
            var plus = Informational.IndexOf('+');
            if (plus < 0) return "local";
            var revision = Informational[(plus + 1)..];
            return revision.Length > 12 ? revision[..12] : revision;
        }
    }

    /// <summary>"Chroma Lane 1.0.0 (build 0123456789ab)": game.log's first line and --version's answer.</summary>
    public static string Line => $"Chroma Lane {Version} (build {Build})";

    public static string WindowTitle => $"Chroma Lane {Version}";
}
