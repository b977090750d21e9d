using System.Globalization;
using System.Numerics;
using Inkguard.Engine.UI;
using Inkguard.Game.Windows;

namespace Inkguard.Game.Player;

/// <summary>
/// The level's number and the character's way to the finish, in a corner of the in-game screen (above
/// the far end of the road, clear of where the player draws). It takes no pointer: taps go to the pad.
/// </summary>
public sealed class LevelHudView : UiView
{
    /// <summary>Shows "LEVEL N".</summary>
    public Text? LevelLabel;

    /// <summary>The bar's fill: its right anchor follows the way walked, 0 to 1.</summary>
    public RectTransform? ProgressFill;

    private int _shownNumber = -1;

    /// <summary>The way walked that the bar shows now (0 to 1).</summary>
    public float Progress { get; private set; }

    public string LevelText => LevelLabel?.Value ?? "";

    /// <summary>Shows level <paramref name="number"/> (counted from 1); the text is made only when the number changes.</summary>
    public void SetLevel(int number)
    {
        if (number == _shownNumber) return;
        _shownNumber = number;
        if (LevelLabel is not null) LevelLabel.Value = "LEVEL " + number.ToString(CultureInfo.InvariantCulture);
    }

    public void SetProgress(float progress)
    {
        progress = Math.Clamp(progress, 0f, 1f);
        Progress = progress;
        if (ProgressFill is not null && ProgressFill.AnchorMax.X != progress)
            ProgressFill.AnchorMax = new Vector2(progress, ProgressFill.AnchorMax.Y);
    }
}
