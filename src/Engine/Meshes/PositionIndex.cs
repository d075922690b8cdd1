using System.Numerics;

namespace ChainDerby.Engine.Meshes;

/// <summary>
/// Matches each vertex, taken in order, to the first earlier one at (nearly) the same position in
/// the same smoothing group.
/// Positions computed by different formulas for one seam differ in their last bits, so the look-up
/// checks the neighbouring cells too.
/// </summary>
internal sealed class PositionIndex
{
    private const float Tolerance = 1e-4f;

    private readonly Dictionary<(int Group, int X, int Y, int Z), List<int>> _cells = [];
    private readonly List<Vector3> _positions = [];

    /// <summary>The index of the first vertex added that matches this one, or of this one.</summary>
    public int FindOrAdd(int group, Vector3 position)
    {
        int vertex = _positions.Count;
        _positions.Add(position);
        var (x, y, z) = Cell(position);
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dz = -1; dz <= 1; dz++)
                {
                    if (!_cells.TryGetValue((group, x + dx, y + dy, z + dz), out var candidates))
                    {
                        continue;
                    }
                    foreach (int candidate in candidates)
                    {
                        if (Vector3.DistanceSquared(_positions[candidate], position) <= Tolerance * Tolerance)
                        {
                            return candidate;
                        }
                    }
                }
            }
        }
        var key = (group, x, y, z);
        if (!_cells.TryGetValue(key, out var cell))
        {
            _cells[key] = cell = [];
        }
        cell.Add(vertex);
        return vertex;
    }

    private static (int, int, int) Cell(Vector3 p) =>
        ((int)MathF.Floor(p.X / Tolerance), (int)MathF.Floor(p.Y / Tolerance), (int)MathF.Floor(p.Z / Tolerance));
}
