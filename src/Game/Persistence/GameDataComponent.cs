namespace Inkguard.Game.Persistence;

/// <summary>
/// The player's progress as one value: the value part copied field by field, the item list held by
/// reference. A level's entity world carries it on exactly one entity.
/// </summary>
public struct GameDataComponent
{
    public ValueGameData ValueGameData;
    public ReferenceGameData ReferenceGameData;

    public GameDataComponent(ValueGameData valueGameData, ReferenceGameData referenceGameData)
    {
        ValueGameData = valueGameData;
        ReferenceGameData = referenceGameData;
    }
}
