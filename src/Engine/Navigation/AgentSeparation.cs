using System.Numerics;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// Keeps agents from standing inside one another: each frame every pair closer than the sum of
/// their radii is pushed apart, half the overlap each. Neighbours are found through a coarse
/// bucket grid over the surface, so the cost grows with the agents, not with their pairs.
/// </summary>
internal sealed class AgentSeparation
{
    private float _originX, _originZ, _bucketSize = 1f;
    private int _width = 1, _depth = 1;
    private int[] _head = new int[1];
    private int[] _nextInBucket = new int[64];
    private Vector3[] _positions = new Vector3[64];
    private float[] _radii = new float[64];
    private Vector3[] _push = new Vector3[64];
    private NavGrid _grid = NavGrid.Empty;

    public void Use(NavGrid grid) => _grid = grid;

    public Vector3 Push(int agent) => _push[agent];

    public void Compute(List<NavAgent> agents, float dt)
    {
        int n = agents.Count;
        if (_positions.Length < n)
        {
            int size = Math.Max(n, _positions.Length * 2);
            _positions = new Vector3[size];
            _radii = new float[size];
            _push = new Vector3[size];
            _nextInBucket = new int[size];
        }
        float maxRadius = 0;
        for (int i = 0; i < n; i++)
        {
            _positions[i] = agents[i].Transform.Position;
            _radii[i] = MathF.Max(0f, agents[i].Radius);
            maxRadius = MathF.Max(maxRadius, _radii[i]);
            _push[i] = Vector3.Zero;
        }
        if (n < 2 || maxRadius <= 0 || dt <= 0) return;
        Layout(MathF.Max(1f, 2f * maxRadius));

        Array.Fill(_head, -1, 0, _width * _depth);
        for (int i = 0; i < n; i++)
        {
            int b = Bucket(_positions[i], out _, out _);
            _nextInBucket[i] = _head[b];
            _head[b] = i;
        }

        for (int i = 0; i < n; i++)
        {
            var p = _positions[i];
            Bucket(p, out int bx, out int bz);
            var push = Vector3.Zero;
            for (int z = Math.Max(0, bz - 1); z <= Math.Min(_depth - 1, bz + 1); z++)
                for (int x = Math.Max(0, bx - 1); x <= Math.Min(_width - 1, bx + 1); x++)
                    for (int j = _head[z * _width + x]; j >= 0; j = _nextInBucket[j])
                    {
                        if (j == i) continue;
                        float reach = _radii[i] + _radii[j];
                        float dx = p.X - _positions[j].X, dz = p.Z - _positions[j].Z;
                        float d2 = dx * dx + dz * dz;
                        if (d2 >= reach * reach) continue;
                        float d = MathF.Sqrt(d2);
                        if (d < 1e-4f)
                        {
                            // On top of each other: split them along a direction fixed by their order.
                            float angle = (i < j ? i : j) * 2.3999632f;
                            dx = MathF.Cos(angle) * (i < j ? 1 : -1);
                            dz = MathF.Sin(angle) * (i < j ? 1 : -1);
                            d = 1f;
                        }
                        float share = 0.5f * (reach - MathF.Sqrt(d2)) / d;
                        push.X += dx * share;
                        push.Z += dz * share;
                    }
            // No more than the agent's radius in one frame, so a crowd eases apart instead of bursting.
            float limit = _radii[i];
            float len = push.Length();
            if (len > limit) push *= limit / len;
            _push[i] = push;
        }
    }

    private void Layout(float bucketSize)
    {
        var g = _grid;
        _bucketSize = bucketSize;
        _originX = g.OriginX;
        _originZ = g.OriginZ;
        _width = Math.Max(1, (int)MathF.Ceiling(g.Width * g.CellSize / bucketSize));
        _depth = Math.Max(1, (int)MathF.Ceiling(g.Depth * g.CellSize / bucketSize));
        if (_head.Length < _width * _depth) _head = new int[_width * _depth];
    }

    private int Bucket(Vector3 p, out int bx, out int bz)
    {
        bx = Math.Clamp((int)MathF.Floor((p.X - _originX) / _bucketSize), 0, _width - 1);
        bz = Math.Clamp((int)MathF.Floor((p.Z - _originZ) / _bucketSize), 0, _depth - 1);
        return bz * _width + bx;
    }
}
