using System.Numerics;
using Inkguard.Engine.Core;
using Jitter2.Collision;

namespace Inkguard.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;

    /// <summary>
    /// The nearest collider (triggers included) on a layer in <paramref name="layerMask"/> that the ray
    /// from <paramref name="origin"/> along <paramref name="direction"/> meets within <paramref name="maxDistance"/>.
    /// A collider the ray starts inside is not hit. Static colliders are where their transforms are now;
    /// moving bodies are where the last fixed step left them.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        float length = direction.Length();
        if (_disposed || !(length > 1e-12f) || !(maxDistance > 0)) return false;
        CheckMovedColliders();
        Flush();
        SyncStaticBodies();
        var dir = direction / length;
        _rayMask = layerMask;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(origin, dir, max, _rayPre, _rayPost, out var proxy, out var normal, out float distance)) return false;
        if (proxy is not ColliderShape shape) return false;
        hit = new RaycastHit(origin + dir * distance, normal, distance, shape.Collider);
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && s.Collider.InWorld && Layers.InMask(s.Collider.GameObject.Layer, _rayMask);

    // A ray that starts inside a shape meets it at once with no normal; that is not a hit.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) =>
        !(result.Lambda <= 0f && result.Normal.LengthSquared() < 1e-12f);
}
