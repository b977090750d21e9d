using System.Numerics;
using Inkguard.Engine.Physics;

namespace Inkguard.Game.Drawing;

/// <summary>One fragment of a destroyable piece and the world pose it goes back to.</summary>
public sealed record BrokePart(Rigidbody Rb, Vector3 InitialPosition, Quaternion InitialRotation);
