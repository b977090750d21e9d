/*
 * Calls component methods by name through reflection when the animator finds that a clip's event
 * time was passed. Send goes over the object's components, looks up the method for each one's
 * type, and invokes it with or without the argument. Lookups are cached for the whole process,
 * shared by all animators.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Animation;

/// <summary>
/// Delivers a clip's event to every component on the animator's object that has a public
/// method of the event's name taking nothing or the event's argument.
/// </summary>
internal static class AnimationEventDispatch
{
    /// <summary>
    /// A null result is cached too, so a type without a matching method is searched only once per
    /// name and argument kind.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, AnimationEventArgumentKind), MethodInfo?> Methods = new();

    public static void Send(Animator animator, AnimationEvent e)
    {
        var components = animator.GameObject.Components;
        bool received = false;
        for (int i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // Skipped components do not count as receivers, so an event whose only handler is
            // disabled still logs the warning.
            if (component.IsDestroyed || !component.Enabled) continue;
            var method = Methods.GetOrAdd((component.GetType(), e.Function, e.Argument.Kind), static key => Find(key.Item1, key.Item2, key.Item3));
            if (method is null) continue;
            received = true;
            object?[] args = method.GetParameters().Length == 0 ? [] : [Argument(e.Argument)];
            // Reflection wraps what the method throws; the inner exception is logged and the loop
            // goes on to the next component.
            try { method.Invoke(component, args); }
            catch (TargetInvocationException ex) { animator.Runtime.Log.Exception(ex.InnerException ?? ex, $"Animation event {e.Function} on {component}"); }
        }
        if (!received)
            animator.Runtime.Log.Warning($"Animation event \"{e.Function}\" on \"{animator.GameObject.Name}\" has no receiver.");
    }

    private static object? Argument(AnimationEventArgument a) => a.Kind switch
    {
        AnimationEventArgumentKind.Int => a.Int,
        AnimationEventArgumentKind.Float => a.Float,
        AnimationEventArgumentKind.String => a.String,
        _ => null,
    };

    /// <summary>
    /// For an int event "Hit", Hit(int) wins over Hit(); the second search runs with kind None,
    /// which ends the recursion.
    /// </summary>
    private static MethodInfo? Find(Type type, string name, AnimationEventArgumentKind kind)
    {
        var wanted = kind switch
        {
            AnimationEventArgumentKind.Int => typeof(int),
            AnimationEventArgumentKind.Float => typeof(float),
            AnimationEventArgumentKind.String => typeof(string),
            _ => null,
        };
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            // The parameter type must match exactly: a float event does not find a method taking
            // double.
            if (wanted is null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == wanted) return m;
        }
        // An event with an argument may also call a method that takes none.
        return kind == AnimationEventArgumentKind.None ? null : Find(type, name, AnimationEventArgumentKind.None);
    }
}
