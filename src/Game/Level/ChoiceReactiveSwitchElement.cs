using Inkguard.Engine.Core;
using Inkguard.Game.World;

namespace Inkguard.Game.Level;

/// <summary>One option of a switch: the object shown when <see cref="Choice"/> is made.</summary>
public sealed class ChoiceReactiveSwitchElement
{
    public EGameChoice Choice;
    public GameObject? SceneObject;
}
