/*
 * Small component types for the ECS tests: values, empty markers and text.
 */
namespace Inkguard.Ecs.Tests;

internal struct Position { public float X; }
internal struct Velocity { public float X; }
internal struct Dead { }
internal struct Frozen { }
internal struct Tag { }
internal struct Named { public string Name; }
