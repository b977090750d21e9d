namespace Inkguard.Ecs;

/// <summary>Anything that can sit in a system list. Its filter and world fields are filled when the list is initialized.</summary>
public interface IEcsSystem { }
