/*
 * Gives one way to write a public instance field or property, so the scene loader can set a member
 * knowing only its name. Find picks the member and wraps it; Type then tells the loader how to
 * parse the text, and Set stores the result.
 */
using System.Reflection;

namespace Vitrine.Platform.Scenes;

/// <summary>A settable member of a component or node, found by name (exact first, then ignoring case).</summary>
internal sealed class FieldSlot
{
    /// <summary>
    /// Exactly one of the two is set, which is why the other members may use property! when this is
    /// null.
    /// </summary>
    private readonly FieldInfo? member;
    private readonly PropertyInfo? property;

    private FieldSlot(FieldInfo? member, PropertyInfo? property)
    {
        this.member = member;
        this.property = property;
    }

    public Type Type => member?.FieldType ?? property!.PropertyType;
    public string Name => member?.Name ?? property!.Name;

    /// <summary>
    /// An exception thrown by a property's setter arrives wrapped in TargetInvocationException,
    /// which SceneLoader.Apply unwraps.
    /// </summary>
    public void Set(object target, object? value)
    {
        if (member is not null) member.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    public object? Get(object target) => member is not null ? member.GetValue(target) : property!.GetValue(target);

    public static FieldSlot? Find(Type type, string name) =>
        Find(type, name, StringComparison.Ordinal) ?? Find(type, name, StringComparison.OrdinalIgnoreCase);

    private static FieldSlot? Find(Type type, string name, StringComparison comparison)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        // Fields win over properties within one pass, but a property with the exact name beats a
        // field that differs in case.
        var found = type.GetFields(flags).FirstOrDefault(f => string.Equals(f.Name, name, comparison) && !f.IsInitOnly);
        if (found is not null) return new FieldSlot(found, null);
        var property = type.GetProperties(flags).FirstOrDefault(p =>
            string.Equals(p.Name, name, comparison) && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0);
        return property is null ? null : new FieldSlot(null, property);
    }
}
