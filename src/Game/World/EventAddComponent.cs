namespace Inkguard.Game.World;

/// <summary>Announces that a <typeparamref name="T"/> is new on the entity; reactive systems handle it.</summary>
public struct EventAddComponent<T> where T : struct
{
}
