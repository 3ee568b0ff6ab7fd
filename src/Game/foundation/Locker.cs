namespace MosaicCrew.Foundation;

/// <summary>A set of reasons (tags, compared in upper case) that block one thing while any is held.</summary>
public sealed class Locker
{
    public List<string> currentTags = new();
    public bool overrideSameTags = true;

    public Locker(bool overrideSameTags) => this.overrideSameTags = overrideSameTags;

    /// <summary>Counts every change of any locker, so a question about locks can be answered again only when one changed.</summary>
    public static int Changes { get; private set; }

    public void AddTag(string tag)
    {
        var t = GetTag(tag);
        if (!overrideSameTags && currentTags.Contains(t)) return;
        currentTags.Add(t);
        Changes++;
    }

    public void RemoveTag(string tag)
    {
        if (currentTags.Remove(GetTag(tag))) Changes++;
    }

    public bool IsLocked() => currentTags.Count > 0;

    public bool Contains(string tag) => currentTags.Contains(GetTag(tag));

    static string GetTag(string tag) => tag.ToUpperInvariant();
}
