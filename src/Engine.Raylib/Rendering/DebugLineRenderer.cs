using System.Numerics;
using Inkguard.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Inkguard.Engine.Raylib.Rendering;

/// <summary>The debug view's lines, drawn in the mirrored world inside 3D mode, over everything (not hidden by the scene).</summary>
internal sealed class DebugLineRenderer : IDebugLines
{
    public void Draw(DebugDraw debug, Logging.ILog log)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        debug.DrawAll(this, log);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }

    public void Line(Vector3 from, Vector3 to, Core.Color color) =>
        Rl.DrawLine3D(Mirror.Point(from), Mirror.Point(to), color.ToRaylib());
}
