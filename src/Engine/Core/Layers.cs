using System.Reflection;

namespace Inkguard.Engine.Core;

/// <summary>
/// Named object layers (0..31). Physics ray casts and UI use them through masks. The engine names only
/// its own layers; a game declares the rest with <see cref="LayerAttribute"/> on its assembly (found on
/// the first name that is not known yet) or with <see cref="Define"/>.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    public const int AllMask = ~0;

    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Scanned = new();
    // Replaced whole on each change, so readers need no lock.
    private static volatile string?[] _names = BuildNames();

    private static string?[] BuildNames()
    {
        var names = new string?[32];
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        return names;
    }

    /// <summary>
    /// Names a layer. Naming it again the same way does nothing; a number that has another name, or a
    /// name that another number has, is an error.
    /// </summary>
    public static void Define(int layer, string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        lock (Gate)
        {
            var names = _names;
            if (names[layer] == name) return;
            if (names[layer] is { } taken) throw new InvalidOperationException($"Layer {layer} is \"{taken}\"; it cannot also be \"{name}\".");
            int other = Array.IndexOf(names, name);
            if (other >= 0) throw new InvalidOperationException($"Layer \"{name}\" is layer {other}; it cannot also be layer {layer}.");
            var copy = (string?[])names.Clone();
            copy[layer] = name;
            _names = copy;
        }
    }

    /// <summary>The layer's number, or -1 for a name that is not a layer.</summary>
    public static int NameToLayer(string name)
    {
        int layer = Array.IndexOf(_names, name);
        if (layer >= 0) return layer;
        ScanDeclarations();
        return Array.IndexOf(_names, name);
    }

    public static string LayerToName(int layer)
    {
        if ((uint)layer >= 32) return "";
        if (_names[layer] is null) ScanDeclarations();
        return _names[layer] ?? "";
    }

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

    private static void ScanDeclarations()
    {
        lock (Gate)
        {
            foreach (var assembly in OurAssemblies.All())
            {
                if (!Scanned.Add(assembly)) continue;
                foreach (var declared in assembly.GetCustomAttributes<LayerAttribute>()) Define(declared.Layer, declared.Name);
            }
        }
    }
}
