using System.Collections.Concurrent;
using System.Linq.Expressions;

namespace Ostrand.Binding;

/// <summary>
/// Builds a delegate of any delegate type whose invocation runs a <see cref="LuaCallback"/>.
/// <see cref="Action"/> binds straight to <see cref="LuaCallback.Run()"/>; every other type gets
/// a maker compiled once per type, so making a delegate never compiles.
/// </summary>
internal static class LuaDelegateFactory
{
    private static readonly ConcurrentDictionary<Type, Func<LuaCallback, Delegate>> _makers = new();

    public static Delegate Create(Type delegateType, LuaCallback callback) =>
        delegateType == typeof(Action) ? new Action(callback.Run) : _makers.GetOrAdd(delegateType, CompileMaker)(callback);

    /// <summary>callback => (a, b, ...) => callback.Run/Call(new object[] { a, b, ... }) for one delegate type.</summary>
    private static Func<LuaCallback, Delegate> CompileMaker(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters();
        if (parameters.Any(p => p.ParameterType.IsByRef))
        {
            throw new ScriptErrorException($"delegates with ref or out parameters ({delegateType.Name}) cannot be made from Lua functions");
        }
        var callback = Expression.Parameter(typeof(LuaCallback), "callback");
        var inputs = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var arguments = Expression.NewArrayInit(typeof(object), inputs.Select(p => Expression.Convert(p, typeof(object))));
        Expression body = invoke.ReturnType == typeof(void)
            ? Expression.Call(callback, nameof(LuaCallback.Run), null, arguments)
            : Expression.Call(callback, nameof(LuaCallback.Call), [invoke.ReturnType], arguments);
        var inner = Expression.Lambda(delegateType, body, inputs);
        return Expression.Lambda<Func<LuaCallback, Delegate>>(inner, callback).Compile();
    }
}
