using Inkguard.Engine.Core;

namespace Inkguard.Engine.UI;

/// <summary>Fades everything below it together, and can let the pointer pass through it.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplies the alpha of every graphic below.</summary>
    public float Alpha = 1f;
    /// <summary>When false, the graphics below do not catch the pointer.</summary>
    public bool BlocksRaycasts = true;
}
