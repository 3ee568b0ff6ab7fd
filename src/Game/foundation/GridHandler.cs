using System.Numerics;

namespace MosaicCrew.Foundation;

/// <summary>A fixed grid of values in the world x-y plane, addressed by cell or by world position.</summary>
public sealed class GridHandler<T>
{
    readonly int _width;
    readonly int _height;
    readonly float _tileSize;
    readonly Vector3 _originOffset;
    readonly T?[,] _gridValues;

    public GridHandler(int width, int height, float tileSize, Vector3 originOffset)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (!(tileSize > 0f) || !float.IsFinite(tileSize)) throw new ArgumentOutOfRangeException(nameof(tileSize), tileSize, "The tile size must be a positive number.");
        _width = width;
        _height = height;
        _tileSize = tileSize;
        _originOffset = originOffset;
        _gridValues = new T?[width, height];
    }

    public int Width => _width;
    public int Height => _height;

    public bool IsValid(int x, int y) => x >= 0 && x < _width && y >= 0 && y < _height;

    public bool IsValid((int x, int y) cell) => IsValid(cell.x, cell.y);

    /// <summary>Stores at a cell of the grid; a cell outside it is ignored.</summary>
    public void Set(int x, int y, T? value)
    {
        if (IsValid(x, y)) _gridValues[x, y] = value;
    }

    public T? Get(int x, int y) => IsValid(x, y) ? _gridValues[x, y] : default;

    public T? Get((int x, int y) cell) => Get(cell.x, cell.y);

    /// <summary>The value of the cell the world position falls in (z ignored), or the empty value outside.</summary>
    public T? Get(Vector3 worldPosition)
    {
        GetXY(worldPosition, out int x, out int y);
        return Get(x, y);
    }

    public T?[,] Get() => _gridValues;

    public (int x, int y) CellOf(Vector3 worldPosition)
    {
        GetXY(worldPosition, out int x, out int y);
        return (x, y);
    }

    // Cells are centred on multiples of the tile size: half a cell either side maps to that cell.
    void GetXY(Vector3 worldPosition, out int x, out int y)
    {
        x = ToCell((worldPosition.X - _originOffset.X) / _tileSize + 0.5f);
        y = ToCell((worldPosition.Y - _originOffset.Y) / _tileSize + 0.5f);
    }

    static int ToCell(float v)
    {
        if (float.IsNaN(v)) return -1;
        double f = Math.Floor(v);
        return f < int.MinValue ? int.MinValue : f > int.MaxValue ? int.MaxValue : (int)f;
    }
}
