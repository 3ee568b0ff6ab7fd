using System.Numerics;

namespace MosaicCrew.Desktop.Rendering;

/// <summary>
/// The engine's matrices use the System.Numerics row-vector convention (translation in M41..M43);
/// Raylib-cs reads a Matrix4x4 in raylib's own memory order (translation in M14, M24, M34). Every matrix
/// handed to raylib goes through here.
/// </summary>
internal static class RlMatrix
{
    public static Matrix4x4 FromEngine(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
