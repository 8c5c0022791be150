using System.Reflection;
using Vitrine.Platform.Nodes;

namespace Vitrine.Platform.Scenes;

/// <summary>
/// The part and script types a scene may name, found by reflection by their simple name: the public, concrete
/// components of the given assemblies and of the engine. A name two types share is refused, never guessed.
/// </summary>
public sealed class SceneTypes
{
    private readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    public SceneTypes(params Assembly[] assemblies)
    {
        // Distinct matters when the caller passes the platform's assembly too: its types would be
        // listed twice and each look ambiguous.
        foreach (var assembly in assemblies.Append(typeof(SceneTypes).Assembly).Distinct())
            foreach (var type in assembly.GetTypes())
                if (type is { IsAbstract: false, IsPublic: true } && type.IsSubclassOf(typeof(NodeComponent)))
                {
                    if (!byName.TryGetValue(type.Name, out var list)) byName[type.Name] = list = new();
                    list.Add(type);
                }
    }

    public bool TryGet(string name, out Type type, out string? problem)
    {
        type = typeof(object);
        problem = null;
        if (!byName.TryGetValue(name, out var list))
        {
            problem = $"type de composant inconnu « {name} »";
            return false;
        }
        // Two types may share a simple name as long as no scene uses it.
        if (list.Count > 1)
        {
            problem = $"type « {name} » ambigu : {string.Join(", ", list.Select(t => t.FullName))}";
            return false;
        }
        type = list[0];
        return true;
    }
}
