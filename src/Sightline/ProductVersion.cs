using System.Reflection;

namespace Sightline;

/// <summary>
/// The executable's version as the build stamped it: <c>Version</c> in the project file, and after
/// a '+' the source revision when the build knew it (what --version prints).
/// </summary>
public static class ProductVersion
{
    /// <summary>The version with the build's source revision, e.g. "1.0.0+7a1935f…".</summary>
    public static string Text { get; } =
        typeof(ProductVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ProductVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>The version alone, without the revision.</summary>
    public static string Number => Text.Split('+')[0];
}
