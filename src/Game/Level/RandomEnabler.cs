using Inkguard.Engine.Core;

namespace Inkguard.Game.Level;

/// <summary>A hidden object that, once in 2000 level starts, shows up.</summary>
public sealed class RandomEnabler : Component
{
    /// <summary>The one draw of 0..1999 that shows the target.</summary>
    public const int LuckyNumber = 1337;

    public Transform? target;

    /// <summary>The draw; tests replace it.</summary>
    internal Func<int, int> Draw = Random.Shared.Next;

    protected override void Start()
    {
        if (Draw(2000) == LuckyNumber) target?.GameObject.SetActive(true);
    }
}
