using Inkguard.Engine.Core;
using Inkguard.Game.World;

namespace Inkguard.Game.Level;

/// <summary>The sky light's colour for a choice (<see cref="EGameChoice.Null"/>: at level start).</summary>
public sealed class GlobalLightReactConfig
{
    public EGameChoice Choice;
    public Color LightColor = Color.White;
}
