/*
 * Fills the [Inject] members of an object that already exists. Inject asks PlanFor for the marked
 * members of the target's runtime type, then resolves each through TryGet: fields, then
 * properties, then methods, so an injected method can rely on the fields and properties being set.
 * Plans are built by reflection once per type and shared through a static cache under a lock. A
 * required member with no binding throws midway, leaving the earlier members filled.
 */
using System.Reflection;
using Autofac;
using Autofac.Core;

namespace Inkguard.Engine.Composition;

/// <summary>Fills <see cref="InjectAttribute"/> members: fields and properties first (base class first), then methods.</summary>
internal static class Injector
{
    /// <summary>
    /// DeclaredOnly makes each type yield just its own members. PlanFor walks the base types
    /// itself, because reflection on a derived type does not return the private members of its
    /// bases.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private sealed record Plan(FieldInfo[] Fields, PropertyInfo[] Properties, MethodInfo[] Methods)
    {
        public bool IsEmpty => Fields.Length == 0 && Properties.Length == 0 && Methods.Length == 0;
    }

    private static readonly Dictionary<Type, Plan> s_plans = new();
    private static readonly Lock s_lock = new();

    /// <summary>
    /// Builds and caches the plan as a side effect, so a later Inject on the same type skips the
    /// reflection.
    /// </summary>
    public static bool HasInjections(Type type) => !PlanFor(type).IsEmpty;

    public static void Inject(IComponentContext context, object target)
    {
        var plan = PlanFor(target.GetType());
        if (plan.IsEmpty) return;
        foreach (var f in plan.Fields)
            if (TryGet(context, target, f.Name, f.FieldType, IsOptional(f), out var value)) f.SetValue(target, value);
        foreach (var p in plan.Properties)
        {
            // Checked before resolving, so a property without a setter throws even when it is
            // optional. A private setter is accepted.
            var setter = p.GetSetMethod(nonPublic: true)
                ?? throw new InvalidOperationException($"{TypeNames.Of(target.GetType())}.{p.Name} is marked [Inject] but has no setter.");
            if (TryGet(context, target, p.Name, p.PropertyType, IsOptional(p), out var value)) setter.Invoke(target, [value]);
        }
        foreach (var m in plan.Methods)
        {
            var parameters = m.GetParameters();
            var args = new object?[parameters.Length];
            for (int i = 0; i < parameters.Length; i++)
            {
                var p = parameters[i];
                // An optional method is still called when a binding is missing: the parameter gets
                // its declared default, or else null, which Invoke turns into the zero value for a
                // value type.
                if (!TryGet(context, target, $"{m.Name}({p.Name})", p.ParameterType, IsOptional(m) || p.HasDefaultValue, out args[i]))
                    args[i] = p.HasDefaultValue ? p.DefaultValue : null;
            }
            m.Invoke(target, args);
        }
    }

    private static bool IsOptional(MemberInfo member) => member.GetCustomAttribute<InjectAttribute>()!.Optional;

    private static bool TryGet(IComponentContext context, object target, string member, Type type, bool optional, out object? value)
    {
        if (context.TryResolve(type, out value)) return true;
        if (optional) return false;
        throw new DependencyResolutionException(
            $"Cannot inject {TypeNames.Of(target.GetType())}.{member}: nothing is bound for {TypeNames.Of(type)} (is the installer that binds it missing?).");
    }

    /// <summary>
    /// The key is the exact runtime type, and types without marked members are cached too, as empty
    /// plans.
    /// </summary>
    private static Plan PlanFor(Type type)
    {
        lock (s_lock)
        {
            if (s_plans.TryGetValue(type, out var plan)) return plan;
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Add(t);
            chain.Reverse();   // base class members first
            var fields = new List<FieldInfo>();
            var properties = new List<PropertyInfo>();
            var methods = new List<MethodInfo>();
            foreach (var t in chain)
            {
                fields.AddRange(t.GetFields(Members).Where(f => f.IsDefined(typeof(InjectAttribute))));
                properties.AddRange(t.GetProperties(Members).Where(p => p.IsDefined(typeof(InjectAttribute))));
                methods.AddRange(t.GetMethods(Members).Where(m => m.IsDefined(typeof(InjectAttribute))));
            }
            plan = new Plan(fields.ToArray(), properties.ToArray(), methods.ToArray());
            s_plans[type] = plan;
            return plan;
        }
    }
}
