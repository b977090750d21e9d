namespace Inkguard.Engine.Scenes;

/// <summary>Lets scene and template files set a non-public field of a component.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;
