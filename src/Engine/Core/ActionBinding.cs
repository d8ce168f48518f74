using System.Globalization;
using System.Reflection;

namespace Rankrunner.Engine;

/// <summary>
/// A public operation of a component, named in content (a button's click, an animation event) and
/// resolved once at load. It takes no argument or one int, float, string or bool argument.
/// </summary>
public sealed class ActionBinding
{
    readonly MethodInfo _method;
    readonly object?[]? _args;

    /// <summary>
    /// The call made straight, not through reflection: a reflected call's first uses build its invoker, a few
    /// kilobytes in the frame an animation event or a button first calls it. Null for an operation that returns a value.
    /// </summary>
    readonly Action? _call;

    ActionBinding(Component target, MethodInfo method, object? argument)
    {
        Target = target;
        _method = method;
        Argument = argument;
        _args = method.GetParameters().Length == 0 ? null : new[] { argument };
        _call = Direct(target, method, argument);
    }

    static Action? Direct(Component target, MethodInfo method, object? argument)
    {
        if (method.ReturnType != typeof(void)) return null;
        return argument switch
        {
            null => method.CreateDelegate<Action>(target),
            int i => With(method.CreateDelegate<Action<int>>(target), i),
            float f => With(method.CreateDelegate<Action<float>>(target), f),
            string text => With(method.CreateDelegate<Action<string>>(target), text),
            bool b => With(method.CreateDelegate<Action<bool>>(target), b),
            _ => null,
        };
    }

    static Action With<T>(Action<T> call, T argument) => () => call(argument);

    public Component? Target { get; }
    public string Method => _method.Name;
    public object? Argument { get; }

    /// <summary>Resolves the operation; the error text says what is wrong so the loader can name the field.</summary>
    public static bool TryCreate(Component target, string method, object? argument, out ActionBinding? binding, out string error)
    {
        binding = null;
        error = "";
        var candidates = target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == method && m.GetParameters().Length <= 1 && !m.IsGenericMethod).ToArray();
        if (candidates.Length == 0)
        {
            error = $"'{target.GetType().Name}' has no public operation '{method}' taking at most one argument";
            return false;
        }
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (ps.Length == 0 && argument is null)
            {
                binding = new ActionBinding(target, m, null);
                return true;
            }
            if (ps.Length == 1 && TryConvert(argument, ps[0].ParameterType, out var converted))
            {
                binding = new ActionBinding(target, m, converted);
                return true;
            }
        }
        error = argument is null
            ? $"'{target.GetType().Name}.{method}' needs an argument"
            : $"'{target.GetType().Name}.{method}' does not take the argument {Convert.ToString(argument, CultureInfo.InvariantCulture)}";
        return false;
    }

    public static ActionBinding Create(Component target, string method, object? argument = null) =>
        TryCreate(target, method, argument, out var b, out var error) ? b! : throw new ArgumentException(error);

    static bool TryConvert(object? value, Type type, out object? converted)
    {
        converted = null;
        if (value is null) return false;
        try
        {
            if (type == typeof(int) && value is int or long or double or float)
            {
                double d = Convert.ToDouble(value, CultureInfo.InvariantCulture);
                if (d != Math.Floor(d)) return false;
                converted = (int)d;
                return true;
            }
            if (type == typeof(float) && value is int or long or double or float)
            {
                converted = Convert.ToSingle(value, CultureInfo.InvariantCulture);
                return true;
            }
            if (type == typeof(string) && value is string) { converted = value; return true; }
            if (type == typeof(bool) && value is bool) { converted = value; return true; }
        }
        catch (Exception) { return false; }
        return false;
    }

    internal ActionBinding WithTarget(Component target) => new(target, _method, Argument);

    /// <summary>Whether this calls the same operation with the same argument as <paramref name="other"/>, on whatever target.</summary>
    internal bool Same(ActionBinding other) => _method == other._method && Equals(Argument, other.Argument);

    /// <summary>Calls the operation; a throw is logged against the target and the frame goes on.</summary>
    public void Invoke()
    {
        if (Target is null || Target.IsDestroyed) return;
        try
        {
            if (_call is not null) _call();
            else _method.Invoke(Target, _args);
        }
        catch (Exception e) when (Target.SceneObject.Host is not null)
        {
            Target.SceneObject.Host.ReportHookFailure(Target, _method.Name, e is TargetInvocationException { InnerException: { } inner } ? inner : e);
        }
    }

    public override string ToString() => $"{Target}.{Method}";
}
