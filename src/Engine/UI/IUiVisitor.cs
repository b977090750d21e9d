namespace Inkguard.Engine.UI;

/// <summary>Receives the visible graphics in drawing order (the host draws them; tests inspect them).</summary>
public interface IUiVisitor
{
    /// <param name="graphic">An enabled graphic on an active object.</param>
    /// <param name="rect">The rectangle it fills, in screen pixels.</param>
    /// <param name="alpha">Its colour's alpha times its canvas groups' alphas.</param>
    /// <param name="scale">Pixels per canvas unit (font sizes are in canvas units).</param>
    void Visit(Graphic graphic, in UiRect rect, float alpha, float scale);
}
