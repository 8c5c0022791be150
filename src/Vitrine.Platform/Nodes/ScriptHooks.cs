using System.Collections.Concurrent;
using System.Reflection;

namespace Vitrine.Platform.Nodes;

/// <summary>Which script types override the frame hook, so the loop calls only those.</summary>
internal static class ScriptHooks
{
    private static readonly ConcurrentDictionary<Type, bool> frameHook = new();

    public static bool HasFrameHook(Type type) => frameHook.GetOrAdd(type, t =>
        t.GetMethod(nameof(NodeScript.OnFrame), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)!
            .DeclaringType != typeof(NodeScript));
}
