using Inkguard.Engine.Logging;

namespace Inkguard.Engine.Scenes;

/// <summary>Bad content: the message names the file and the path inside it.</summary>
public sealed class ContentException : Exception, IExplainedException
{
    public ContentException(string file, string path, string problem, Exception? inner = null)
        : base($"{file}: {(path.Length > 0 ? path + ": " : "")}{problem}", inner)
    {
        File = file;
        JsonPath = path;
        Problem = problem;
    }

    public string File { get; }
    public string JsonPath { get; }
    public string Problem { get; }
}
