using KeraLua;
using Mirel;
using Ostrand.Binding.Protobuf;

namespace Ostrand.Binding;

public sealed partial class LuaHost
{
    private const string PreloadTable = "_PRELOAD";

    /// <summary>Runs host/bootstrap.lua and keeps its helpers.</summary>
    private void Bootstrap()
    {
        RunBuiltin("host/bootstrap.lua", 0, 1);
        _failRef = RefField("FAIL");
        _guardRef = RefField("guard");
        _handlerRef = RefField("handler");
        _getRef = RefField("get");
        _setRef = RefField("set");
        _state.Pop(1);
    }

    /// <summary>"rapidjson", "lpeg", "protobuf.c", in this order, into package.preload.</summary>
    private void RegisterNativeModules(IReadOnlyList<string> searchPath)
    {
        var cjson = OpenNative(NativeModule.Cjson, searchPath);
        if (cjson)
        {
            // preload.rapidjson = function() return json_chunk(luaopen_cjson()) end
            LoadBuiltin("host/rapidjson.lua");
            RunChain();
            SetPreload(NativeModule.Cjson.ModuleName);
        }
        if (OpenNative(NativeModule.Lpeg, searchPath))
        {
            SetPreload(NativeModule.Lpeg.ModuleName);
        }
        _protobuf.PushModule();
        PushConstantLoader();
        SetPreload(ProtobufModule.ModuleName);
    }

    /// <summary>
    /// Pushes the C opener of <paramref name="module"/> (package.loadlib) and returns true, or
    /// logs why it is unavailable and pushes nothing.
    /// </summary>
    private bool OpenNative(NativeModule module, IReadOnlyList<string> searchPath)
    {
        var path = module.Find(searchPath);
        if (path is null)
        {
            Log.Error(module.MissingMessage);
            return false;
        }
        var top = _state.GetTop();
        _state.GetGlobal("package");
        _state.GetField(-1, "loadlib");
        LuaApi.PushText(_state, path);
        LuaApi.PushText(_state, module.OpenFunction);
        if (_state.PCall(2, 2, 0) != LuaStatus.OK || _state.Type(-2) != LuaType.Function)
        {
            Log.Error("{0} could not be loaded from {1}: {2}", module.ModuleName, path, LuaApi.ToText(_state, -1));
            _state.SetTop(top);
            return false;
        }
        _state.Pop(1);
        _state.Remove(top + 1);
        return true;
    }

    /// <summary>Stack: opener, chunk → one function calling chunk(opener()).</summary>
    private void RunChain()
    {
        LoadText("local open, chunk = ... return function() return chunk(open()) end", "=host/chain");
        _state.Insert(-3);
        _state.PCall(2, 1, 0);
    }

    /// <summary>Stack: value → a loader returning that value.</summary>
    private void PushConstantLoader()
    {
        LoadText("local value = ... return function() return value end", "=host/constant");
        _state.Insert(-2);
        _state.PCall(1, 1, 0);
    }

    private void SetPreload(string name)
    {
        _state.GetField(LuaRegistry.Index, PreloadTable);
        _state.Insert(-2);
        LuaApi.PushText(_state, name);
        _state.Insert(-2);
        _state.RawSet(-3);
        _state.Pop(1);
    }

    /// <summary>Builds the table the sandbox script expects and runs host/sandbox.lua with it.</summary>
    private void CloseSandbox()
    {
        _state.CreateTable(0, 16);
        var table = _state.GetTop();
        void Field(string name)
        {
            LuaApi.PushText(_state, name);
            _state.Insert(-2);
            _state.RawSet(table);
        }
        _state.RawGetInteger(LuaRegistry.Index, _guardRef);
        Field("guard");
        PushHostFunction(MakeBarrier);
        Field("barrier");
        _state.CreateTable(0, ScriptSandbox.BlockedMembers.Count);
        foreach (var name in ScriptSandbox.BlockedMembers)
        {
            LuaApi.PushText(_state, name);
            _state.PushBoolean(true);
            _state.RawSet(-3);
        }
        Field("blocked");
        PushHostFunction(ProtectedCall);
        Field("pcall");
        PushHostFunction(ProtectedCallWithHandler);
        Field("xpcall");
        PushHostFunction(Resume);
        Field("resume");
        PushHostFunction(SearchLoaders);
        Field("searcher");
        PushHostFunction(LoadBuiltinModule);
        Field("builtin");
        PushPrivileged();
        Field("privileged");
        PushTypeList();
        Field("types");
        PushMemberList();
        Field("members");
        PushGuarded(IsOfMemberType);
        Field("is_of");
        PushHostFunction(OverBudget);
        Field("over_budget");
        _state.PushCClosure(_countHook, 0);
        Field("count_hook");
        _state.PushInteger(ScriptLimits.HookInterval);
        Field("hook_interval");
        // The tracked forms of functions handed to NLua, by function (weak keys).
        _state.CreateTable(0, 0);
        _state.CreateTable(0, 1);
        LuaApi.PushText(_state, "k");
        _state.SetField(-2, "__mode");
        _state.SetMetaTable(-2);
        _trackedRef = _state.Ref(LuaRegistry.Index);
        _state.CreateTable(0, 4);
        AddStringFunctions();
        Field("strings");
        RunBuiltin("host/sandbox.lua", 1, 1);
        _protectRef = _state.Ref(LuaRegistry.Index);
    }

    /// <summary>Runs the sandbox's protect(mt) on the metatable on top of <paramref name="state"/>.</summary>
    private void ProtectMetatable(KeraLua.Lua state)
    {
        if (_protectRef <= 0)
        {
            return;
        }
        state.CheckStack(2);
        state.RawGetInteger(LuaRegistry.Index, _protectRef);
        state.PushCopy(-2);
        if (state.PCall(1, 0, 0) != LuaStatus.OK)
        {
            state.Pop(1);
        }
    }

    /// <summary>What the layer's own modules receive besides their name: kept from scripts.</summary>
    private void PushPrivileged()
    {
        _state.CreateTable(0, 5);
        _state.GetGlobal("debug");
        _state.SetField(-2, "debug");
        _state.GetGlobal("os");
        _state.GetField(-1, "clock");
        _state.SetField(-3, "clock");
        _state.Pop(1);
        PushGuarded(MakeEnumerator);
        _state.SetField(-2, "enumerator");
        PushGuarded(MakeDelegate);
        _state.SetField(-2, "delegate");
        PushGuarded(MakeAction);
        _state.SetField(-2, "action");
    }

    /// <summary>{ { assembly, full name, namespace parts..., name }, ... } of the registered top-level types.</summary>
    private void PushTypeList()
    {
        var types = _types.Types.Where(t => !t.IsNested).ToList();
        _state.CreateTable(types.Count, 0);
        for (var i = 0; i < types.Count; i++)
        {
            var type = types[i];
            var parts = _types.ScriptNameOf(type).Split('.');
            _state.CreateTable(parts.Length + 2, 0);
            LuaApi.PushText(_state, type.Assembly.GetName().Name!);
            _state.RawSetInteger(-2, 1);
            LuaApi.PushText(_state, type.FullName!);
            _state.RawSetInteger(-2, 2);
            for (var j = 0; j < parts.Length; j++)
            {
                LuaApi.PushText(_state, parts[j]);
                _state.RawSetInteger(-2, j + 3);
            }
            _state.RawSetInteger(-2, i + 1);
        }
    }

    /// <summary>{ { type's full name, member name, replacement's full name or false }, ... } of the registry's script members.</summary>
    private void PushMemberList()
    {
        var members = _types.Members;
        _state.CreateTable(members.Count, 0);
        for (var i = 0; i < members.Count; i++)
        {
            _state.CreateTable(3, 0);
            LuaApi.PushText(_state, members[i].Type.FullName!);
            _state.RawSetInteger(-2, 1);
            LuaApi.PushText(_state, members[i].Name);
            _state.RawSetInteger(-2, 2);
            if (members[i].Replacement is { } replacement)
            {
                LuaApi.PushText(_state, replacement.FullName!);
            }
            else
            {
                _state.PushBoolean(false);
            }
            _state.RawSetInteger(-2, 3);
            _state.RawSetInteger(-2, i + 1);
        }
    }

    /// <summary>is_of(target, i): whether the class or object <c>target</c> is of the type of script member i (or derives from it).</summary>
    private int IsOfMemberType(KeraLua.Lua state)
    {
        var index = (int)state.ToInteger(2) - 1;
        var target = ToObject(state, 1);
        var type = target is NLua.ProxyType proxy ? proxy.UnderlyingSystemType : target?.GetType();
        state.PushBoolean(type is not null && index >= 0 && index < _types.Members.Count && _types.Members[index].Type.IsAssignableFrom(type));
        return 1;
    }

    /// <summary>require's searcher over the added loaders: a chunk and its name, or why none was found.</summary>
    private int SearchLoaders(KeraLua.Lua state)
    {
        var name = LuaApi.ToText(state, 1) ?? throw new ScriptErrorException("module name must be a string");
        foreach (var loader in _loaders)
        {
            var chunk = loader(name);
            if (chunk is null)
            {
                continue;
            }
            // Text only, as the sandbox's load: the interpreter does not verify precompiled chunks.
            if (state.LoadBuffer(chunk, "@" + name, "t") != LuaStatus.OK)
            {
                throw new ScriptErrorException($"error loading module '{name}':\n\t{ErrorText(state, -1)}");
            }
            LuaApi.PushText(state, name);
            return 2;
        }
        LuaApi.PushText(state, $"\n\tno script '{name}' among the host's loaders");
        return 1;
    }

    /// <summary>The compiled chunk of a built-in module, or nil when the name is not one.</summary>
    private int LoadBuiltinModule(KeraLua.Lua state)
    {
        var name = LuaApi.ToText(state, 1);
        if (name is null || !BuiltinScripts.Modules.TryGetValue(name, out var path))
        {
            state.PushNil();
            return 1;
        }
        if (state.LoadBuffer(BuiltinScripts.Read(path), "@" + name, "t") != LuaStatus.OK)
        {
            throw new ScriptErrorException(ErrorText(state, -1));
        }
        return 1;
    }

    private void LoadBuiltin(string path)
    {
        if (_state.LoadBuffer(BuiltinScripts.Read(path), "=" + path, "t") != LuaStatus.OK)
        {
            throw new LuaScriptException(ErrorText(_state, -1));
        }
    }

    private void LoadText(string source, string chunkName)
    {
        if (_state.LoadString(source, chunkName) != LuaStatus.OK)
        {
            throw new LuaScriptException(ErrorText(_state, -1));
        }
    }

    /// <summary>Runs a built-in chunk with the top <paramref name="arguments"/> values; a failure throws.</summary>
    private void RunBuiltin(string path, int arguments, int results)
    {
        LoadBuiltin(path);
        _state.Insert(-(arguments + 1));
        if (_state.PCall(arguments, results, 0) != LuaStatus.OK)
        {
            var text = ErrorText(_state, -1);
            _state.Pop(1);
            throw new LuaScriptException($"{path}: {text}");
        }
    }

    /// <summary>A registry reference to the field of the table on top of the stack.</summary>
    private int RefField(string name)
    {
        _state.GetField(-1, name);
        return _state.Ref(LuaRegistry.Index);
    }
}
