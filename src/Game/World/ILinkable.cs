using Inkguard.Ecs;
using Inkguard.Engine.Core;

namespace Inkguard.Game.World;

/// <summary>A scene view that is linked to exactly one entity.</summary>
public interface ILinkable
{
    /// <summary>Hash code of the view's transform.</summary>
    int Hash { get; }

    Transform Transform { get; }

    /// <summary>The instance id of the view's scene object; two views on one object share it.</summary>
    int EngineInstanceId { get; }

    void Link(EcsEntity entity);

    /// <summary>Destroys the view's scene object.</summary>
    void Destroy();
}
