using Inkguard.Engine.Core;
using Inkguard.Engine.Tweening;
using Inkguard.Engine.UI;
using Inkguard.Game.Windows;

namespace Inkguard.Game.Screens;

/// <summary>A full-screen image whose alpha fades in real time, so a paused or slowed game still fades.</summary>
public sealed class BlackScreenView : UiView
{
    /// <summary>The image that is faded.</summary>
    public Image? Image;

    private readonly Color _defaultColor = Color.Black;

    public Color DefaultColor => _defaultColor;

    /// <summary>
    /// Fades the image in (<paramref name="isShow"/>) or out over <paramref name="duration"/> seconds of real
    /// time; a colour other than transparent black tints a cover. An uncover ends with the colour back to
    /// black, ready for the next cover.
    /// </summary>
    public void Show(Action? complete, bool isShow, float duration, Color color)
    {
        var image = Image ?? throw new InvalidOperationException($"The black screen \"{Name}\" has no image.");
        if (color != default && isShow) image.Color = color;
        image.Alpha = isShow ? 0f : 1f;
        Runtime.Tweens().ToAlpha(() => image.Color, c => image.Color = c, isShow ? 1f : 0f, duration, image)
            .SetUnscaled()
            .OnComplete(() =>
            {
                if (!isShow) image.Color = _defaultColor;
                complete?.Invoke();
            });
    }
}
