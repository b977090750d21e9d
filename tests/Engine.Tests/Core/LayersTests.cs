/*
 * Checks the lookup between layer names and numbers in both directions, and the rules for defining
 * further layers. Names come from the engine's constants, from attributes on this assembly and
 * from calls to Define, which go through static methods without a Runtime.
 */
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Tests.Core;

public class LayersTests
{
    [Theory]
    [InlineData("Default", Layers.Default)]
    [InlineData("Ignore Raycast", Layers.IgnoreRaycast)]
    [InlineData("UI", Layers.UI)]
    // Declared on this test assembly, found on first use.
    [InlineData("Ground", TestLayers.Ground)]
    [InlineData("DrawPlane", TestLayers.DrawPlane)]
    [InlineData("NoSuchLayer", -1)]
    public void Names_are_the_engines_own_and_those_declared_on_our_assemblies(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        // An unknown name gives -1, which is no layer, so there is no name to look up in return.
        if (layer >= 0) Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void Defining_a_layer_again_the_same_way_is_fine_but_a_clash_is_an_error()
    {
        Layers.Define(30, "TestOnlyLayer");
        Layers.Define(30, "TestOnlyLayer");
        // A mask has one bit per layer number, here bit 30.
        Assert.Equal(1 << 30, Layers.GetMask("TestOnlyLayer"));
        var taken = Assert.Throws<InvalidOperationException>(() => Layers.Define(30, "Other"));
        Assert.Contains("\"TestOnlyLayer\"", taken.Message);
        // A clash counts from either side: a taken number above, a taken name here and an engine
        // name next. Number 32 fails differently, since an int mask ends at bit 31.
        Assert.Throws<InvalidOperationException>(() => Layers.Define(31, "TestOnlyLayer"));
        Assert.Throws<InvalidOperationException>(() => Layers.Define(29, "UI"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "TooFar"));
    }
}
