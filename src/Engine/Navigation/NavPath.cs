using System.Numerics;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// A computed path: its status and its corners from the start to the end. Reuse one instance
/// for many queries; its corner buffer grows only when a longer path needs it.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[16];

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;
    public int CornerCount { get; private set; }
    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, CornerCount);

    public Vector3 GetCorner(int index) =>
        (uint)index < (uint)CornerCount ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Copies as many corners as fit into <paramref name="results"/> and returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, CornerCount);
        Array.Copy(_corners, results, n);
        return n;
    }

    /// <summary>The last corner (where an agent following the path stops).</summary>
    public Vector3 End => CornerCount > 0 ? _corners[CornerCount - 1] : throw new InvalidOperationException("The path has no corners.");

    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < CornerCount; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    /// <summary>Makes this path the same as <paramref name="other"/>.</summary>
    internal void CopyFrom(NavPath other)
    {
        if (_corners.Length < other.CornerCount) Array.Resize(ref _corners, Math.Max(other.CornerCount, _corners.Length * 2));
        Array.Copy(other._corners, _corners, other.CornerCount);
        CornerCount = other.CornerCount;
        Status = other.Status;
    }

    internal void AddCorner(Vector3 corner)
    {
        if (CornerCount == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[CornerCount++] = corner;
    }

    public override string ToString() => $"{Status}, {CornerCount} corners";
}
