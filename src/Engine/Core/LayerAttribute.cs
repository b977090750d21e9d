namespace Inkguard.Engine.Core;

/// <summary>
/// Declares one of a game's own object layers. The engine finds these on the game's assemblies by
/// itself (as it finds component types), so scene files and masks may name the layer before any game
/// code has run.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LayerAttribute : Attribute
{
    public LayerAttribute(int layer, string name)
    {
        Layer = layer;
        Name = name;
    }

    public int Layer { get; }
    public string Name { get; }
}
