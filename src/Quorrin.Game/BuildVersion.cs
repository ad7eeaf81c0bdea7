using System.Reflection;

namespace Quorrin.Game;

/// <summary>The version this build was made as (Directory.Build.props holds the number).</summary>
public static class BuildVersion
{
    public static string Current { get; } =
        typeof(BuildVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
}
