using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using Inkguard.Game.World;

namespace Inkguard.Game.Drawing;

/// <summary>
/// A level piece with an intact model and a model of loose fragments. The fragments with bodies are
/// recorded where they lie when the level starts; the piece shows its intact model and puts every
/// recorded fragment back, at rest, whenever the level restarts.
/// </summary>
public sealed class DestroyableEnvironment : LinkableView, IReinitializable
{
    public Transform? UnbrokenView;

    public Transform? BrokenView;

    private readonly List<BrokePart> _brokeParts = new();

    /// <summary>The recorded fragments, in child order.</summary>
    public IReadOnlyList<BrokePart> BrokeParts => _brokeParts;

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        _brokeParts.Clear();
        if (BrokenView is not null)
        {
            for (int i = 0; i < BrokenView.ChildCount; i++)
            {
                var child = BrokenView.GetChild(i);
                var body = child.GameObject.GetComponent<Rigidbody>();
                if (body is not null) _brokeParts.Add(new BrokePart(body, child.Position, child.Rotation));
            }
        }
        Reset();
    }

    public void Reinitialize() => Reset();

    /// <summary>
    /// Shows the broken model (fragments free to fly) or, with <paramref name="isBroke"/> false, the intact
    /// one with every fragment back in place. The position, direction and power are not used.
    /// </summary>
    public void Break(bool isBroke, Vector3 position = default, Vector3 direction = default, float power = 0)
    {
        UnbrokenView?.GameObject.SetActive(!isBroke);
        BrokenView?.GameObject.SetActive(isBroke);
        if (isBroke) return;
        foreach (var part in _brokeParts)
        {
            if (part.Rb.IsDestroyed) continue;
            part.Rb.Velocity = Vector3.Zero;
            part.Rb.AngularVelocity = Vector3.Zero;
            part.Rb.Transform.SetPositionAndRotation(part.InitialPosition, part.InitialRotation);
        }
    }

    private void Reset() => Break(false, Vector3.Zero, Vector3.Zero, 0);
}
