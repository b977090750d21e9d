using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Game.World;

public static class Vector3Ext
{
    /// <summary>Replaces the X of the local position; returns the transform.</summary>
    public static Transform SetLocalX(this Transform transform, float x)
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new Vector3(x, p.Y, p.Z);
        return transform;
    }
}
