namespace Inkguard.Game.Windows;

/// <summary>Each layer has its own window manager and its own copy of every window signal.</summary>
public enum EWindowLayer
{
    /// <summary>The windows of the current scene.</summary>
    Local = 0,
    /// <summary>Windows that live for the whole run (the black fade screen).</summary>
    Project = 1,
}
