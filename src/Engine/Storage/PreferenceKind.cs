namespace Inkguard.Engine.Storage;

/// <summary>What a preference key holds. A key holds one kind at a time; setting another replaces it.</summary>
public enum PreferenceKind
{
    None,
    Int,
    Float,
    String,
}
