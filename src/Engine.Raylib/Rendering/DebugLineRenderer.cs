using System.Numerics;
using Inkguard.Engine.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Inkguard.Engine.Raylib.Rendering;

/// <summary>The debug view's lines, drawn in the mirrored world inside 3D mode.</summary>
internal sealed class DebugLineRenderer : IDebugLines
{
    public void Line(Vector3 from, Vector3 to, Core.Color color) =>
        Rl.DrawLine3D(Mirror.Point(from), Mirror.Point(to), color.ToRaylib());
}
