using System.Collections;

namespace MosaicCrew.Pooling;

/// <summary>
/// Reuses members instead of creating and destroying them. Allocation hands out the lowest free member in
/// creation order and grows without bound; members are never destroyed by the pool.
/// </summary>
public sealed class Pool<T> : IEnumerable<T> where T : class, IResettable
{
    public const int DEFAULT_SIZE = 5;

    public List<T> members;
    public HashSet<T> unavailable;
    readonly IFactory<T> factory;

    public Pool(IFactory<T> factory) : this(factory, DEFAULT_SIZE) { }

    public Pool(IFactory<T> factory, int poolSize)
    {
        members = new List<T>();
        unavailable = new HashSet<T>(ReferenceEqualityComparer.Instance);
        this.factory = factory;
        for (int i = 0; i < poolSize; i++) Create();
    }

    public T Allocate()
    {
        for (int i = 0; i < members.Count; i++)
        {
            var m = members[i];
            if (!unavailable.Contains(m))
            {
                unavailable.Add(m);
                return m;
            }
        }
        var fresh = Create();
        unavailable.Add(fresh);
        return fresh;
    }

    public void Release(T member)
    {
        member.OnReset();
        unavailable.Remove(member);
    }

    T Create()
    {
        var m = factory.Create();
        members.Add(m);
        return m;
    }

    public IEnumerator<T> GetEnumerator() => members.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
