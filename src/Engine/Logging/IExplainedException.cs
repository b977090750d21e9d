namespace Inkguard.Engine.Logging;

/// <summary>
/// An exception whose message is the whole story for whoever reads the log (a level author, a
/// player): the file and path of bad content, the scene and object of a context that cannot be
/// composed. The log writes its message alone, without the stack trace.
/// </summary>
public interface IExplainedException;
