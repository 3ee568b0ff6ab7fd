using System.Numerics;

namespace MosaicCrew.Engine.Navigation;

/// <summary>A computed path: its status and its corners, the first one being the start. Reused between queries.</summary>
public sealed class NavPath
{
    readonly List<Vector3> corners = new(16);

    public NavPathStatus status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>The corners, start first, end last.</summary>
    public IReadOnlyList<Vector3> Corners => corners;

    public int CornerCount => corners.Count;

    /// <summary>Copies as many corners as fit; returns how many the path has.</summary>
    public int CopyCorners(Vector3[] into)
    {
        int n = Math.Min(into.Length, corners.Count);
        for (int i = 0; i < n; i++) into[i] = corners[i];
        return corners.Count;
    }

    /// <summary>Sum of the straight pieces between the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < corners.Count; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        corners.Clear();
        status = NavPathStatus.Invalid;
    }

    internal List<Vector3> Writable => corners;

    internal void CopyFrom(NavPath other)
    {
        corners.Clear();
        corners.AddRange(other.corners);
        status = other.status;
    }
}
