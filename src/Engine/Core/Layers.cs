namespace Inkguard.Engine.Core;

/// <summary>
/// Named object layers (0..31). Physics ray casts and UI use them through masks.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int Ground = 6;
    public const int DrawPlane = 7;
    public const int Enemy = 8;
    public const int Player = 9;
    public const int Obstacle = 10;
    public const int Drawn = 11;

    private static readonly string[] Names = BuildNames();

    private static string[] BuildNames()
    {
        var names = new string[32];
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[Ground] = "Ground";
        names[DrawPlane] = "DrawPlane";
        names[Enemy] = "Enemy";
        names[Player] = "Player";
        names[Obstacle] = "Obstacle";
        names[Drawn] = "Drawn";
        return names;
    }

    public const int AllMask = ~0;

    /// <summary>The layer's number, or -1 for a name that is not a layer.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(Names, name);

    public static string LayerToName(int layer) => (uint)layer < 32 ? Names[layer] ?? "" : "";

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer < 0) throw new ArgumentException($"Unknown layer \"{name}\".", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;
}
