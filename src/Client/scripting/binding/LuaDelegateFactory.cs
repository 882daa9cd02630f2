using System.Linq.Expressions;

namespace Ostrand.Binding;

/// <summary>Builds a delegate of any delegate type whose invocation runs a <see cref="LuaCallback"/>.</summary>
internal static class LuaDelegateFactory
{
    public static Delegate Create(Type delegateType, LuaCallback callback)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters();
        if (parameters.Any(p => p.ParameterType.IsByRef))
        {
            throw new ScriptErrorException($"delegates with ref or out parameters ({delegateType.Name}) cannot be made from Lua functions");
        }
        var inputs = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var arguments = Expression.NewArrayInit(typeof(object), inputs.Select(p => Expression.Convert(p, typeof(object))));
        var target = Expression.Constant(callback);
        Expression body = invoke.ReturnType == typeof(void)
            ? Expression.Call(target, nameof(LuaCallback.Run), null, arguments)
            : Expression.Call(target, nameof(LuaCallback.Call), [invoke.ReturnType], arguments);
        return Expression.Lambda(delegateType, body, inputs).Compile();
    }
}
