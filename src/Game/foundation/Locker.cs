namespace MosaicCrew.Foundation;

/// <summary>A set of reasons (tags, compared in upper case) that block one thing while any is held.</summary>
public sealed class Locker
{
    public List<string> currentTags = new();
    public bool overrideSameTags = true;

    public Locker(bool overrideSameTags) => this.overrideSameTags = overrideSameTags;

    public void AddTag(string tag)
    {
        var t = GetTag(tag);
        if (!overrideSameTags && currentTags.Contains(t)) return;
        currentTags.Add(t);
    }

    public void RemoveTag(string tag) => currentTags.Remove(GetTag(tag));

    public bool IsLocked() => currentTags.Count > 0;

    public bool Contains(string tag) => currentTags.Contains(GetTag(tag));

    static string GetTag(string tag) => tag.ToUpperInvariant();
}
