using System.Text;
using static QXFramework.LuaBridge.Binding.LuaNative;

namespace QXFramework.LuaBridge.Binding;

// Table access for LuaTable, and the require searcher that asks the custom script loaders.
public sealed unsafe partial class LuaEnv
{
    internal object? TableGet(LuaTable table, object key, Type type)
    {
        IntPtr L = State;
        int top = lua_gettop(L);
        PushHelper(L, "get");
        table.PushTo(L);
        LuaMarshal.PushAny(L, key);
        CallProtected(L, 2, 1);
        return ReadTop(L, top, type);
    }

    internal void TableSet(LuaTable table, object key, object? value)
    {
        IntPtr L = State;
        PushHelper(L, "set");
        table.PushTo(L);
        LuaMarshal.PushAny(L, key);
        LuaMarshal.PushAny(L, value);
        CallProtected(L, 3, 0);
    }

    internal object? TableRawGet(LuaTable table, object key, Type type)
    {
        IntPtr L = State;
        int top = lua_gettop(L);
        table.PushTo(L);
        LuaMarshal.PushAny(L, key);
        lua_rawget(L, -2);
        return ReadTop(L, top, type);
    }

    internal void TableRawSet(LuaTable table, object key, object? value)
    {
        IntPtr L = State;
        int top = lua_gettop(L);
        table.PushTo(L);
        LuaMarshal.PushAny(L, key);
        LuaMarshal.PushAny(L, value);
        lua_rawset(L, -3);
        lua_settop(L, top);
    }

    internal long TableLength(LuaTable table)
    {
        IntPtr L = State;
        table.PushTo(L);
        long length = (long)lua_rawlen(L, -1);
        lua_pop(L, 1);
        return length;
    }

    internal List<KeyValuePair<object?, object?>> TablePairs(LuaTable table)
    {
        IntPtr L = State;
        int top = lua_gettop(L);
        var pairs = new List<KeyValuePair<object?, object?>>();
        try
        {
            table.PushTo(L);
            lua_pushnil(L);
            while (lua_next(L, top + 1) != 0)
            {
                object? key = LuaMarshal.ReadAny(L, -2, typeof(object));
                object? value = LuaMarshal.ReadAny(L, -1, typeof(object));
                pairs.Add(new KeyValuePair<object?, object?>(key, value));
                lua_pop(L, 1);
            }
        }
        finally
        {
            lua_settop(L, top);
        }
        return pairs;
    }

    private static object? ReadTop(IntPtr L, int top, Type type)
    {
        try
        {
            return lua_type(L, -1) <= LUA_TNIL ? null : LuaMarshal.ReadAny(L, -1, type);
        }
        finally
        {
            lua_settop(L, top);
        }
    }

    /// <summary>Puts a searcher right after package.preload's that asks the custom loaders in order.</summary>
    private void InstallSearcher(IntPtr L)
    {
        LuaFunction searcher = CreateFunction(SearchLoaders);
        LuaFunction insert = LoadString("table.insert(package.searchers, 2, ...)", "=binding");
        insert.Call(searcher);
        insert.Dispose();
        searcher.Dispose();
    }

    private int SearchLoaders(LuaState state)
    {
        string name = state.ToStringValue(1) ?? throw new LuaArgumentException(1, "string", state.TypeName(1));
        foreach (LuaScriptLoader loader in _loaders)
        {
            string path = name;
            byte[]? bytes = loader(ref path);
            if (bytes == null) continue;
            byte[] chunkName = Encoding.UTF8.GetBytes("@" + path + "\0");
            int status;
            fixed (byte* source = bytes)
            fixed (byte* namePointer = chunkName)
            {
                byte empty = 0;
                status = luaL_loadbufferx(state.Handle, source == null ? &empty : source, (nuint)bytes.Length, namePointer, null);
            }
            if (status != LUA_OK)
            {
                string message = LuaMarshal.ErrorText(state.Handle, -1);
                throw new InvalidOperationException($"error loading module '{name}' from '{path}':\n\t{message}");
            }
            state.PushString(path);
            return 2;
        }
        state.PushString($"no custom loader found '{name}'");
        return 1;
    }
}
