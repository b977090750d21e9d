namespace Inkguard.Engine.Physics;

/// <summary>What a closed-form contact test found; <see cref="Unresolved"/> leaves the pair to Jitter's general search.</summary>
internal enum ClosedFormContact
{
    Apart,
    Touching,
    Unresolved,
}
