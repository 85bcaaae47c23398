using System.Collections.Concurrent;
using System.Reflection;

namespace Zelmar.Engine;

/// <summary>Marks an operation of a behaviour that other machines may call by name.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true)]
public sealed class RemoteCallableAttribute : Attribute;

public enum RemoteCallOutcome { Delivered, UnknownName, WrongArguments, NoSuchNode }

/// <summary>
/// Calls by name with typed arguments (int, float, bool, string), as they arrive from the room service.
/// A call reaches every enabled behaviour of the node that has a remote-callable operation of that name
/// whose parameters match the arguments exactly; nothing is converted.
/// </summary>
public static class RemoteCalls
{
    private static readonly Type[] AllowedTypes = [typeof(int), typeof(float), typeof(bool), typeof(string)];
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, MethodInfo[]>> Tables = new();

    public static bool IsAllowedArgumentType(Type t) => Array.IndexOf(AllowedTypes, t) >= 0;

    /// <summary>The remote-callable operations of a behaviour type, by name.</summary>
    public static IReadOnlyDictionary<string, MethodInfo[]> Table(Type behaviourType) =>
        Tables.GetOrAdd(behaviourType, static type =>
        {
            var methods = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.IsDefined(typeof(RemoteCallableAttribute), inherit: true))
                .ToList();
            foreach (var m in methods)
                foreach (var p in m.GetParameters())
                    if (!IsAllowedArgumentType(p.ParameterType))
                        throw new InvalidOperationException(
                            $"{type.Name}.{m.Name}: a remote call takes int, float, bool or string, not {p.ParameterType.Name}");
            return methods.GroupBy(m => m.Name).ToDictionary(g => g.Key, g => g.ToArray());
        });

    public static RemoteCallOutcome Invoke(Node? node, string name, params object?[] args)
    {
        if (node is null || node.IsDestroyed)
            return RemoteCallOutcome.NoSuchNode;
        var known = false;
        var delivered = false;
        foreach (var behaviour in node.GetAll<Behaviour>().ToArray())
        {
            if (!Table(behaviour.GetType()).TryGetValue(name, out var overloads))
                continue;
            known = true;
            var method = Array.Find(overloads, m => Matches(m, args));
            if (method is null || !behaviour.Enabled)
                continue;
            method.Invoke(behaviour, args);
            delivered = true;
        }
        return delivered ? RemoteCallOutcome.Delivered : known ? RemoteCallOutcome.WrongArguments : RemoteCallOutcome.UnknownName;
    }

    private static bool Matches(MethodInfo method, object?[] args)
    {
        var parameters = method.GetParameters();
        if (parameters.Length != args.Length)
            return false;
        for (var i = 0; i < args.Length; i++)
            if (args[i] is null ? parameters[i].ParameterType != typeof(string) : args[i]!.GetType() != parameters[i].ParameterType)
                return false;
        return true;
    }
}
