using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Demo.Navigation;

/// <summary>Demo scenes: moves its object through world points at a steady speed, round and round.</summary>
public sealed class WaypointMover : Component
{
    public List<Vector3> Points = new();
    public float Speed = 2f;

    private int _next;

    protected override void Update()
    {
        if (Points.Count == 0) return;
        var t = Transform;
        float step = Speed * Runtime.Time.DeltaTime;
        var position = t.Position;
        // Several points may be passed in one long frame.
        while (step > 0)
        {
            var target = Points[_next];
            float distance = Vector3.Distance(position, target);
            if (distance > step)
            {
                position += (target - position) / distance * step;
                break;
            }
            position = target;
            step -= distance;
            _next = (_next + 1) % Points.Count;
            if (Points.Count == 1) break;
        }
        t.Position = position;
    }
}
