using System.Globalization;
using Mirel;

namespace Ostrand.Binding;

/// <summary>The target of delegates made from Lua functions: errors are logged, never thrown.</summary>
internal sealed class LuaCallback(LuaFunctionRef function)
{
    /// <summary>The Lua function the delegates call.</summary>
    public LuaFunctionRef Function => function;

    /// <summary>The call of an <see cref="Action"/>: no arguments, no result.</summary>
    public void Run() => function.TryCall();

    public void Run(object?[] arguments) => function.TryCall(arguments);

    public T? Call<T>(object?[] arguments)
    {
        if (!function.TryInvoke(arguments, out var result) || result is null)
        {
            return default;
        }
        if (result is T value)
        {
            return value;
        }
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        try
        {
            return target.IsEnum
                ? (T)Enum.ToObject(target, Convert.ToInt64(result, CultureInfo.InvariantCulture))
                : (T)Convert.ChangeType(result, target, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException)
        {
            Log.Error("Lua callback returned {0}, which is no {1}", result, typeof(T).Name);
            return default;
        }
    }
}
