using System.Xml;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>The "xml" module: XML text to nested Lua tables and back; parsing on System.Xml.</summary>
/// <remarks>
/// <para>An element is a table whose [0] is its tag, whose string keys are its attributes, and whose items
/// 1..n are its children in order: element tables and text strings. Elements share the module as their
/// metatable, so methods work on them: <c>e:find(tag [, key [, value]])</c>, <c>e:tag([newTag])</c>,
/// <c>e:append(tag)</c>, <c>e:str()</c>.</para>
/// <para>Functions: <c>load(text)</c> (alias <c>eval</c>) → the root element, or <c>nil, message</c>;
/// <c>new(tag)</c>; <c>append(e, tag)</c> → the new child; <c>find(e, tag, key, value)</c> → the first element,
/// depth first starting with <c>e</c>, whose tag is <c>tag</c> (any when nil) and whose attribute <c>key</c>
/// exists (and equals <c>value</c> when given); <c>tag(e [, newTag])</c>; <c>str(e [, indent])</c> → text with
/// the special characters escaped and attributes in name order.</para>
/// <para>Document type definitions are refused, so a document cannot pull in external entities.</para>
/// </remarks>
public static class XmlModule
{
    /// <summary>The name scripts require.</summary>
    public const string Name = "xml";

    private const string LuaSource = """
        local parse = ...
        local M = {}
        M.__index = M
        local type, setmetatable, concat, sort, pairs, tostring, rep = type, setmetatable, table.concat, table.sort, pairs, tostring, string.rep

        function M.load(text) return parse(text, M) end
        M.eval = M.load

        function M.new(tag)
          if type(tag) == "table" then return setmetatable(tag, M) end
          return setmetatable({ [0] = tag }, M)
        end

        function M.tag(e, newTag)
          if newTag ~= nil then e[0] = newTag end
          return e[0]
        end

        function M.append(e, tag)
          local child = M.new(tag)
          e[#e + 1] = child
          return child
        end

        function M.find(e, tag, key, value)
          if type(e) ~= "table" then return nil end
          if (tag == nil or e[0] == tag) and (key == nil or (e[key] ~= nil and (value == nil or e[key] == value))) then
            return e
          end
          for i = 1, #e do
            local found = M.find(e[i], tag, key, value)
            if found ~= nil then return found end
          end
          return nil
        end

        local escapes = { ["&"] = "&amp;", ["<"] = "&lt;", [">"] = "&gt;", ['"'] = "&quot;", ["'"] = "&apos;" }
        local function escape(s) return (tostring(s):gsub("[&<>\"']", escapes)) end
        M.escape = escape

        local function write(e, indent, out)
          local pad = rep("  ", indent)
          if type(e) ~= "table" then
            out[#out + 1] = pad .. escape(e)
            return
          end
          local names = {}
          for k in pairs(e) do if type(k) == "string" then names[#names + 1] = k end end
          sort(names)
          local head = { pad, "<", tostring(e[0]) }
          for _, k in ipairs(names) do head[#head + 1] = " " .. k .. '="' .. escape(e[k]) .. '"' end
          if #e == 0 then
            out[#out + 1] = concat(head) .. "/>"
          elseif #e == 1 and type(e[1]) ~= "table" then
            out[#out + 1] = concat(head) .. ">" .. escape(e[1]) .. "</" .. tostring(e[0]) .. ">"
          else
            out[#out + 1] = concat(head) .. ">"
            for i = 1, #e do write(e[i], indent + 1, out) end
            out[#out + 1] = pad .. "</" .. tostring(e[0]) .. ">"
          end
        end

        function M.str(e, indent)
          local out = {}
          write(e, indent or 0, out)
          return concat(out, "\n")
        end

        return M
        """;

    /// <summary>Pushes the module table; the opener for package.preload.</summary>
    public static int Open(LuaState state)
    {
        LuaEnv env = state.Env;
        using LuaFunction factory = env.LoadString(LuaSource, "=xml");
        using LuaFunction parse = env.CreateFunction(Parse);
        state.PushObject(factory.CallResults(parse)[0]);
        return 1;
    }

    /// <summary>(text, metatable) → the root element table, or nil and the parser's message.</summary>
    private static int Parse(LuaState state)
    {
        string text = state.ToStringValue(1) ?? throw new ArgumentException($"bad argument #1 to 'load' (string expected, got {state.TypeName(1)})");
        int top = state.Top;
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                PushElement(state, reader);
                // Read to the end so a fault after the root still reports.
                while (reader.Read())
                {
                }
                return 1;
            }
            throw new XmlException("The text has no root element.");
        }
        catch (XmlException e)
        {
            state.SetTop(top);
            state.PushNil();
            state.PushString(e.Message);
            return 2;
        }
    }

    /// <summary>Pushes the element the reader is on, with its attributes and children, and leaves the reader on its end.</summary>
    private static void PushElement(LuaState state, XmlReader reader)
    {
        if (!state.CheckStack(4)) throw new XmlException("The document is nested too deeply.");
        state.NewTable();
        state.PushValue(2);
        state.SetMetatable(-2);
        state.PushString(reader.Name);
        state.RawSetInteger(-2, 0);
        bool isEmpty = reader.IsEmptyElement;
        while (reader.MoveToNextAttribute())
        {
            state.PushString(reader.Value);
            state.RawSetField(-2, reader.Name);
        }
        reader.MoveToElement();
        if (isEmpty) return;
        long count = 0;
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    PushElement(state, reader);
                    state.RawSetInteger(-2, ++count);
                    break;
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                    state.PushString(reader.Value);
                    state.RawSetInteger(-2, ++count);
                    break;
                case XmlNodeType.EndElement:
                    return;
            }
        }
    }
}
