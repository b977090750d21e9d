using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Autofac;
using Autofac.Core;

namespace Inkguard.Engine.Composition;

/// <summary>
/// Constructor arguments given with a binding: each argument goes to the first parameter (in
/// declaration order) whose type it fits and that no earlier argument took.
/// </summary>
internal sealed class ArgumentsParameter(object[] arguments) : Parameter
{
    public override bool CanSupplyValue(ParameterInfo pi, IComponentContext context, [NotNullWhen(true)] out Func<object?>? valueProvider)
    {
        valueProvider = null;
        if (pi.Member is not MethodBase method) return false;
        var used = new bool[arguments.Length];
        foreach (var p in method.GetParameters())
        {
            int taken = -1;
            for (int k = 0; k < arguments.Length; k++)
                if (!used[k] && p.ParameterType.IsInstanceOfType(arguments[k])) { taken = k; break; }
            if (taken >= 0) used[taken] = true;
            if (p.Position != pi.Position) continue;
            if (taken < 0) return false;
            var value = arguments[taken];
            valueProvider = () => value;
            return true;
        }
        return false;
    }
}
