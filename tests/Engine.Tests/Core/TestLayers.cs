using Inkguard.Engine.Core;
using Inkguard.Engine.Tests.Core;

// The engine names only its own layers; these tests (and the demo scenes they load) bring their own,
// numbered as the game numbers them so both can be known in one process.
[assembly: Layer(TestLayers.Ground, nameof(TestLayers.Ground))]
[assembly: Layer(TestLayers.DrawPlane, nameof(TestLayers.DrawPlane))]
[assembly: Layer(TestLayers.Enemy, nameof(TestLayers.Enemy))]

namespace Inkguard.Engine.Tests.Core;

internal static class TestLayers
{
    public const int Ground = 6;
    public const int DrawPlane = 7;
    public const int Enemy = 8;
}
