using System.Reflection;

namespace Vitrine.Platform.Nodes;

/// <summary>
/// A script method bound in the scene (a button's click, an input box's end of edit). The method is looked up at
/// the first call and kept; what it throws reaches the caller as it is, not wrapped.
/// </summary>
public sealed class MethodBinding
{
    private MethodInfo? method;

    /// <summary>Checked at once: the method is looked up at the first event, far from the binding.</summary>
    public MethodBinding(NodeComponent target, string methodName)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        Target = target;
        MethodName = methodName;
    }

    public NodeComponent Target { get; }
    public string MethodName { get; }

    /// <summary>Finds the method: public, with no parameter or one that takes the event's value.</summary>
    public static MethodInfo? Resolve(Type type, string name) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && m.GetParameters().Length <= 1)
            .OrderBy(m => m.GetParameters().Length)
            .FirstOrDefault();

    public void Invoke(object? value)
    {
        method ??= Resolve(Target.GetType(), MethodName)
            ?? throw new MissingMethodException(Target.GetType().Name, MethodName);
        var args = method.GetParameters().Length == 0 ? null : new[] { value };
        try { method.Invoke(Target, args); }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    public override string ToString() => $"{Target.Node?.Name}:{Target.GetType().Name}.{MethodName}";
}
