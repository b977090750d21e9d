namespace Inkguard.Game.App;

/// <summary>
/// A level asked for on the command line: the splash loads it instead of the saved map, through the
/// same pipeline, once the record has been checked.
/// </summary>
public sealed record StartLevelRequest(string SceneName);
