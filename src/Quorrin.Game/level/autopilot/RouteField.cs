using System.Numerics;

namespace Quorrin.Game.Level.Autopilot;

/// <summary>
/// Path lengths through the corridor as the obstacles stand now, on a grid of one-unit cells: a cell
/// is closed when the hull would touch an obstacle there. Measured from a point, it tells how far every
/// place is by the way round; that lets the pilot choose an astronaut it can get to, and fly toward a
/// gap rather than at the far side of a wall.
/// </summary>
public sealed class RouteField
{
    public const float CELL = 1f;
    private const float HALF_WIDTH = 25.5f;
    private const float BELOW = 40f;
    private const float ABOVE = 85f;
    private const float HULL = 1.7f;
    private static readonly int _columns = (int)(2 * HALF_WIDTH / CELL);
    private static readonly int _rows = (int)((BELOW + ABOVE) / CELL);

    private readonly bool[] _closed = new bool[_columns * _rows];
    private readonly float[] _distance = new float[_columns * _rows];
    private readonly PriorityQueue<int, float> _queue = new();
    private float _bottom;

    /// <summary>Closes the cells the hull cannot be in, around the rocket's height.</summary>
    public void Close(ObstacleField field, float height)
    {
        _bottom = MathF.Floor(height - BELOW);
        for (var row = 0; row < _rows; row++)
            for (var column = 0; column < _columns; column++)
            {
                var centre = Centre(column, row);
                _closed[row * _columns + column] = field.Clearance(0, centre, HULL, 0.5f) < 0;
            }
    }

    /// <summary>Measures every open cell's way to the nearest point within <paramref name="radius"/> of <paramref name="from"/>.</summary>
    public void Measure(Vector2 from, float radius)
    {
        Array.Fill(_distance, float.PositiveInfinity);
        _queue.Clear();
        var reach = (int)MathF.Ceiling(radius / CELL);
        var (c0, r0) = CellOf(from);
        for (var r = r0 - reach; r <= r0 + reach; r++)
            for (var c = c0 - reach; c <= c0 + reach; c++)
            {
                if (!Inside(c, r) || (_closed[r * _columns + c] && (c != c0 || r != r0)))
                    continue;
                var d = Vector2.Distance(Centre(c, r), from);
                if (d > radius && (c != c0 || r != r0))
                    continue;
                _distance[r * _columns + c] = 0;
                _queue.Enqueue(r * _columns + c, 0);
            }
        while (_queue.TryDequeue(out var cell, out var d))
        {
            if (d > _distance[cell])
                continue;
            int column = cell % _columns, row = cell / _columns;
            for (var dr = -1; dr <= 1; dr++)
                for (var dc = -1; dc <= 1; dc++)
                {
                    int c = column + dc, r = row + dr;
                    if ((dc == 0 && dr == 0) || !Inside(c, r) || _closed[r * _columns + c])
                        continue;
                    var next = d + (dc != 0 && dr != 0 ? 1.4142f : 1f) * CELL;
                    if (next < _distance[r * _columns + c])
                    {
                        _distance[r * _columns + c] = next;
                        _queue.Enqueue(r * _columns + c, next);
                    }
                }
        }
    }

    /// <summary>The way from the measured point to <paramref name="to"/>, or infinity when no way is open (or it lies off the grid).</summary>
    public float WayTo(Vector2 to)
    {
        var (c, r) = CellOf(to);
        return Inside(c, r) ? _distance[r * _columns + c] : float.PositiveInfinity;
    }

    private Vector2 Centre(int column, int row) => new(-HALF_WIDTH + (column + 0.5f) * CELL, _bottom + (row + 0.5f) * CELL);

    private (int Column, int Row) CellOf(Vector2 p) => ((int)MathF.Floor((p.X + HALF_WIDTH) / CELL), (int)MathF.Floor((p.Y - _bottom) / CELL));

    private static bool Inside(int column, int row) => column >= 0 && column < _columns && row >= 0 && row < _rows;
}
