using Inkguard.Engine.Core;

namespace Inkguard.Game.Level;

/// <summary>A hidden object that, once in 2000 level starts, shows up.</summary>
public sealed class RandomEnabler : Component
{
    /// <summary>The one draw of 0..1999 that shows the target.</summary>
    public const int LuckyNumber = 1337;

    public Transform? target;

    /// <summary>The draw (the run's random source unless a test replaces it).</summary>
    internal Func<int, int>? Draw;

    protected override void Start()
    {
        int drawn = Draw is null ? Runtime.Random.Next(2000) : Draw(2000);
        if (drawn == LuckyNumber) target?.GameObject.SetActive(true);
    }
}
