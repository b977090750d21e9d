/*
 * Hands colour getters and setters to the runtime's TweenManager, which registers the tween at
 * once and kills it when the component is destroyed.
 */
using Inkguard.Engine.Rendering;
using Color = Inkguard.Engine.Core.Color;

namespace Inkguard.Engine.Tweening;

/// <summary>Colour and alpha tweens of renderers and lights; the component is their target.</summary>
public static class RendererTweens
{
    public static Tweener<Color> TweenColor(this MeshRenderer r, Color to, float duration) =>
        r.Runtime.Tweens().To(() => r.Color, c => r.Color = c, to, duration, r);

    /// <summary>
    /// Each step reads the current colour and replaces only its alpha, so red, green and blue
    /// changes made meanwhile survive.
    /// </summary>
    public static Tweener<float> TweenAlpha(this MeshRenderer r, float to, float duration) =>
        r.Runtime.Tweens().ToAlpha(() => r.Color, c => r.Color = c, to, duration, r);

    public static Tweener<Color> TweenColor(this DirectionalLight light, Color to, float duration) =>
        light.Runtime.Tweens().To(() => light.Color, c => light.Color = c, to, duration, light);
}
