namespace Inkguard.Game.World;

/// <summary>
/// What a gate's door stands for. Choice animators name their states after these names exactly
/// (<c>Early_Bird</c> with its underscore), so renaming a value breaks level data.
/// </summary>
public enum EGameChoice
{
    /// <summary>No choice.</summary>
    Null = 0,
    Strict = 1,
    Chill = 2,
    Asocial = 3,
    Social = 4,
    Dreamer = 5,
    Realistic = 6,
    Cat = 7,
    Dog = 8,
    Winter = 9,
    Summer = 10,
    Early_Bird = 11,
    Night_Owl = 12,
}
