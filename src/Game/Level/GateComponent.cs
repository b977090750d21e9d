using Inkguard.Game.World;

namespace Inkguard.Game.Level;

/// <summary>The choices of a gate's two doors, copied from its view when it is linked.</summary>
public struct GateComponent
{
    public EGameChoice LeftGate;
    public EGameChoice RightGate;
}
