using System.Numerics;

namespace MosaicCrew.Engine.Mathematics;

/// <summary>The world's axes by what they mean on the board: y is up, x runs right, z runs away.</summary>
public static class Axes
{
    public static readonly Vector3 Up = new(0f, 1f, 0f);
    public static readonly Vector3 Right = new(1f, 0f, 0f);
    public static readonly Vector3 Forward = new(0f, 0f, 1f);
}
