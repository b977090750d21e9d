using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.UI;

namespace Inkguard.Game.Drawing;

/// <summary>
/// The ink meter on the HUD: while the button is held it shows how much of the stroke's length budget
/// is left, emptying as the stroke grows and full again once it drops.
/// </summary>
public sealed class InkMeterView : Component
{
    /// <summary>Shown while the meter is on (the bar and its frame).</summary>
    public GameObject? Group;

    /// <summary>The bar: its right anchor follows the ink left.</summary>
    public RectTransform? Fill;

    /// <summary>The part of the budget left that the meter shows now (0 to 1).</summary>
    public float Shown { get; private set; } = 1f;

    public bool IsShown => Group is { ActiveSelf: true };

    public void Show(float inkLeft)
    {
        inkLeft = Math.Clamp(inkLeft, 0f, 1f);
        if (Group is not null && !Group.ActiveSelf) Group.SetActive(true);
        if (Fill is not null && Fill.AnchorMax.X != inkLeft) Fill.AnchorMax = new Vector2(inkLeft, Fill.AnchorMax.Y);
        Shown = inkLeft;
    }

    public void Hide()
    {
        if (Group is not null && Group.ActiveSelf) Group.SetActive(false);
    }
}
