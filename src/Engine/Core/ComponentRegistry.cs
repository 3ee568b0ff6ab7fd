namespace MosaicCrew.Engine.Core;

/// <summary>Every component ever made (templates included) in creation order; dead ones are swept lazily.</summary>
internal sealed class ComponentRegistry
{
    readonly List<Component> all = new();
    long nextOrder;
    int dead;

    /// <summary>Changes whenever a component is added, so a failed search can be remembered until then.</summary>
    public long Version => nextOrder;

    public void Add(Component c)
    {
        c.Order = ++nextOrder;
        all.Add(c);
    }

    public void NoteDead()
    {
        if (++dead > 1024 && dead > all.Count / 2) Sweep();
    }

    void Sweep()
    {
        all.RemoveAll(c => !c.IsAlive);
        dead = 0;
    }

    public void FindAll<T>(List<T> into) where T : class
    {
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsAlive && all[i] is T t) into.Add(t);
    }
}
