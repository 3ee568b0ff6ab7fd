using System.Reflection;

namespace MosaicCrew.Global;

/// <summary>
/// Values the publisher supplies at build time (MSBuild properties baked into the assembly's metadata:
/// <c>dotnet build -p:AdSdkKey=... -p:AttributionAppToken=...</c>). Empty in a plain build.
/// </summary>
public static class BuildSettings
{
    public static string Get(string name)
    {
        foreach (var a in typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (a.Key == name) return a.Value ?? "";
        }
        return "";
    }
}
