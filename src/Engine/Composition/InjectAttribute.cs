namespace Inkguard.Engine.Composition;

/// <summary>
/// Marks a field, property or method that the context fills after construction. Scene components
/// (made from scene files or template copies) get their dependencies this way; a method marked
/// so is called with its parameters resolved. A missing binding is an error unless
/// <see cref="Optional"/> is set.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method, Inherited = true)]
public sealed class InjectAttribute : Attribute
{
    /// <summary>Leave the member as it is when nothing is bound for it.</summary>
    public bool Optional { get; set; }
}
