/*
 * Holds one object per case-sensitive name, and loading hands out that same instance, not a copy.
 */
namespace MosaicCrew.Engine.Core;

/// <summary>Templates and other shared assets registered by name.</summary>
public sealed class TemplateLibrary
{
    readonly Dictionary<string, object> items = new(StringComparer.Ordinal);

    /// <summary>
    /// Registering a name again silently replaces its item.
    /// </summary>
    public void Register(string name, object item) => items[name] = item;
    public bool Contains(string name) => items.ContainsKey(name);
    public void Remove(string name) => items.Remove(name);

    /// <summary>
    /// An item of another type gives null, just like a missing name.
    /// </summary>
    public T? Load<T>(string name) where T : class => items.TryGetValue(name, out var v) ? v as T : null;

    public IEnumerable<string> Names => items.Keys;
}
