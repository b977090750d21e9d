using Inkguard.Engine.Logging;

namespace Inkguard.Engine.Composition;

/// <summary>
/// A context that cannot be composed: an installer missing (nothing bound for what a service or
/// a scene component asks for), doubled (a signal declared twice), or one that fails. The message
/// names the scene, the context's object and, where known, the installer or component at fault
/// and its object: <c>Scene "Level_0": context "[GAME CONTEXT]" cannot be composed: WindowsDemoKeys
/// on "[GAME CONTEXT]": Cannot inject …: nothing is bound for WindowsController.</c>
/// </summary>
public sealed class CompositionException : Exception, IExplainedException
{
    public CompositionException(string? sceneName, string contextName, string? where, string problem, Exception? inner = null)
        : base(Compose(sceneName, contextName, where, problem), inner)
    {
        SceneName = sceneName;
        ContextName = contextName;
        Where = where;
        Problem = problem;
    }

    /// <summary>The scene of the context; none for the application-wide context.</summary>
    public string? SceneName { get; }
    /// <summary>The context's name: its scene object's name, or "Application".</summary>
    public string ContextName { get; }
    /// <summary>The installer, binding or component at fault and its object ("VitrineInstaller on "[GAME CONTEXT]""), when known.</summary>
    public string? Where { get; }
    public string Problem { get; }

    private static string Compose(string? sceneName, string contextName, string? where, string problem)
    {
        var context = sceneName is null ? $"The {contextName} context cannot be composed" : $"Scene \"{sceneName}\": context \"{contextName}\" cannot be composed";
        return where is null ? $"{context}: {problem}" : $"{context}: {where}: {problem}";
    }
}
