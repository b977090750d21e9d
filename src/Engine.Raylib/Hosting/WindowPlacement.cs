namespace Inkguard.Engine.Raylib.Hosting;

/// <summary>A window's or a monitor's rectangle on the desktop, in pixels from the top-left.</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public long OverlapArea(in DesktopRect other)
    {
        long w = Math.Min(Right, other.Right) - Math.Max(X, other.X);
        long h = Math.Min(Bottom, other.Bottom) - Math.Max(Y, other.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>
/// Where a remembered window may open again: on the monitor it overlaps most (the first monitor
/// when it overlaps none, as after a monitor was unplugged, centred there), no larger than that
/// monitor and no smaller than the smallest size the game lays out for, wholly on it.
/// </summary>
public static class WindowPlacement
{
    public const int MinWidth = 640, MinHeight = 360;

    public static DesktopRect Clamp(DesktopRect wanted, IReadOnlyList<DesktopRect> monitors)
    {
        int width = Math.Max(wanted.Width, MinWidth), height = Math.Max(wanted.Height, MinHeight);
        if (monitors.Count == 0) return wanted with { Width = width, Height = height };

        int best = -1;
        long bestArea = 0;
        for (int i = 0; i < monitors.Count; i++)
        {
            long area = monitors[i].OverlapArea(wanted with { Width = width, Height = height });
            if (area > bestArea)
            {
                bestArea = area;
                best = i;
            }
        }
        var monitor = monitors[Math.Max(best, 0)];
        width = Math.Min(width, monitor.Width);
        height = Math.Min(height, monitor.Height);
        int x, y;
        if (best < 0)
        {
            x = monitor.X + (monitor.Width - width) / 2;
            y = monitor.Y + (monitor.Height - height) / 2;
        }
        else
        {
            x = Math.Clamp(wanted.X, monitor.X, monitor.Right - width);
            y = Math.Clamp(wanted.Y, monitor.Y, monitor.Bottom - height);
        }
        return new DesktopRect(x, y, width, height);
    }
}
