using System.Collections.Concurrent;
using System.Reflection;
using Engine.Diagnostics;

namespace Engine.Core;

public sealed partial class SceneObject
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> _receivers = new();

    /// <summary>
    /// Calls the instance method <paramref name="methodName"/> (public or not, taking no argument
    /// or one that accepts <paramref name="value"/>) on every component of this object. Inactive
    /// objects receive nothing. An exception from a receiver is logged and the others still run.
    /// </summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        if (!_activeInHierarchy)
        {
            return;
        }
        var received = false;
        foreach (var component in _components.ToArray())
        {
            if (component.IsDestroyed)
            {
                continue;
            }
            foreach (var method in Receivers(component.GetType(), methodName))
            {
                var parameters = method.GetParameters();
                if (parameters.Length == 1 && !Accepts(parameters[0].ParameterType, value))
                {
                    continue;
                }
                received = true;
                try
                {
                    method.Invoke(component, parameters.Length == 0 ? null : [value]);
                }
                catch (TargetInvocationException e)
                {
                    EngineLog.LogException(e.InnerException ?? e);
                }
                break;
            }
        }
        if (!received && options == SendMessageOptions.RequireReceiver)
        {
            EngineLog.LogError($"SendMessage {methodName} has no receiver!");
        }
    }

    private static bool Accepts(Type parameterType, object? value) =>
        value is null ? !parameterType.IsValueType || Nullable.GetUnderlyingType(parameterType) is not null : parameterType.IsInstanceOfType(value);

    private static MethodInfo[] Receivers(Type type, string name) => _receivers.GetOrAdd((type, name), static key =>
    {
        var (t, n) = key;
        var found = new List<MethodInfo>();
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var m in current.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == n && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition && !found.Exists(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                {
                    found.Add(m);
                }
            }
        }
        // Zero-argument overloads come after one-argument ones so that a value finds its taker first.
        return [.. found.OrderByDescending(m => m.GetParameters().Length)];
    });
}
