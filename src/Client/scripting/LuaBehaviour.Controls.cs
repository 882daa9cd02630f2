using Engine.Core;
using Engine.Diagnostics;
using Ostrand.Binding;

namespace Mirel;

public partial class LuaBehaviour
{
    // Lists the bound table's pairs as text inside Lua, where metamethods run protected.
    private const string PairsChunk = """
        return function(t)
            local lines = {}
            for k, v in next, t do lines[#lines + 1] = 'key:' .. tostring(k) .. '  value:' .. tostring(v) end
            return table.concat(lines, '\n')
        end
        """;

    /// <summary>The control at <paramref name="path"/> below this component, logging when it is missing.</summary>
    public object? GetControl(string typeName, string path) => GetControl(typeName, path, null, true);

    /// <summary>The control at <paramref name="path"/> below <paramref name="start"/>, logging when it is missing.</summary>
    public object? GetControl(string typeName, string path, Transform? start) => GetControl(typeName, path, start, true);

    /// <summary>The control at <paramref name="path"/> below <paramref name="start"/> (this component when null); see <see cref="ControlLookup"/>.</summary>
    public object? GetControl(string typeName, string path, Transform? start, bool isLog) => ControlLookup.Find(this, typeName, path, start, isLog);

    /// <summary>A copy of <paramref name="prefab"/> as the last child of <paramref name="parent"/>, placed by the widget toolkit.</summary>
    public static SceneObject AddChild(SceneObject parent, SceneObject prefab) => Widgets.WidgetTools.AddChild(parent, prefab);

    /// <summary>Diagnostic: one error line "key:…  value:…" per pair of the bound table.</summary>
    public void printLuaTable()
    {
        if (_table is not { IsAlive: true })
        {
            return;
        }
        var host = _table.Host;
        object?[] results;
        try
        {
            results = host.DoString(PairsChunk, "printLuaTable");
        }
        catch (LuaScriptException e)
        {
            Log.Error("printLuaTable: {0}", e.Message);
            return;
        }
        if (results is not [NLua.LuaFunction list])
        {
            return;
        }
        using (list)
        {
            using var function = host.Ref(list);
            var call = function.Begin();
            call.Push(_table);
            if (!call.Invoke(out var text) || text is not string lines || lines.Length == 0)
            {
                return;
            }
            foreach (var line in lines.Split('\n'))
            {
                EngineLog.LogError(line);
            }
        }
    }
}
