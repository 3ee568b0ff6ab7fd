using MosaicCrew.Engine.Diagnostics;

namespace MosaicCrew.Engine.Services;

/// <summary>One call made to an outside service, as the local stand-ins record it.</summary>
public sealed record ServiceCall(string Service, string Operation, string Details);

/// <summary>
/// Every call to the local outside services in the order they came, each also written to the log.
/// Nothing here is sent anywhere; secrets arrive already masked.
/// </summary>
public sealed class ServiceJournal
{
    readonly List<ServiceCall> calls = new();

    public IReadOnlyList<ServiceCall> Calls => calls;

    public void Record(string service, string operation, string details = "")
    {
        calls.Add(new ServiceCall(service, operation, details));
        Log.Info(details.Length == 0 ? $"{service}: {operation}" : $"{service}: {operation} ({details})");
    }

    /// <summary>Says whether a secret is there and how long it is, never what it is.</summary>
    public static string Mask(string? secret) =>
        string.IsNullOrEmpty(secret) ? "not set" : $"set, {secret.Length} characters";
}
