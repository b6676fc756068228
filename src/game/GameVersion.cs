using System.Reflection;

namespace Quorvel;

/// <summary>
/// The game's version, as set once in the build properties (Directory.Build.props): shown by
/// --version and on the settings screen, and written into the release archives' names.
/// </summary>
public static class GameVersion
{
    /// <summary>The version number, such as "1.0.0" (without the build's source revision).</summary>
    public static string Current { get; } = FromAttributes(
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion,
        typeof(GameVersion).Assembly.GetName().Version);

    /// <summary>The line --version prints.</summary>
    public static string Line => "Quorvel 3D " + Current;

    /// <summary>The version number from the assembly's informational version, else its version.</summary>
    internal static string FromAttributes(string? text, Version? assemblyVersion)
    {
        if (string.IsNullOrEmpty(text))
        {
            return assemblyVersion?.ToString(3) ?? "0.0.0";
        }

        // The SDK appends "+<source revision>" to the informational version.
        int plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }
}
