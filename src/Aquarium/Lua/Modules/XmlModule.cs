using System.Text;
using System.Xml;
using QXFramework.LuaBridge.Binding;

namespace QXFramework.LuaBridge.Modules;

/// <summary>The "xml" module: XML text to nested Lua tables and back; parsing on System.Xml.</summary>
/// <remarks>
/// <para>An element is a table whose [0] (<c>xml.TAG</c>) is its tag, whose string keys are its attributes, and
/// whose items 1..n are its children in order: element tables and text strings. Elements share the module as
/// their metatable, so methods work on them: <c>e:find(tag [, key [, value]])</c>, <c>e:tag([newTag])</c>,
/// <c>e:append([tag])</c>, <c>e:str()</c>.</para>
/// <para>Functions: <c>eval(text)</c> → the root element, or <c>nil, message</c>; <c>load(filename)</c> → the same
/// for a file's text; <c>save(var, filename)</c> writes an XML declaration and <c>str(var)</c>; <c>new([tag or table])</c>;
/// <c>append(e [, tag])</c> → the new child; <c>find(e, tag, key, value)</c> → the first element, depth first
/// starting with <c>e</c>, whose tag is <c>tag</c> (any when nil) and whose attribute <c>key</c> exists (and
/// equals <c>value</c> when given); <c>tag(e [, newTag])</c>; <c>str(var [, indent [, tag]])</c> → text with
/// tags, attribute names and values and text escaped, attributes in name order (<c>tag</c> names a table
/// that has none; a table under a string key is written as a child element named by the key);
/// <c>encode(s)</c> → <c>s</c> escaped; <c>registerCode(decoded, encoded)</c> adds an entity such as
/// ("€", "&amp;euro;") that <c>encode</c> and <c>str</c> write and <c>eval</c> reads.</para>
/// <para>Nothing recurses on the depth of a document: parsing keeps open elements on the Lua stack and stops
/// with a message past <see cref="MaxDepth"/> levels; <c>str</c> and <c>find</c> walk with their own stacks
/// (<c>str</c> raises for a table that contains itself, and stops indenting past 32 levels so its output stays
/// linear in the document's size). Document type definitions are refused, so a document cannot pull in
/// external entities.</para>
/// </remarks>
public static class XmlModule
{
    /// <summary>The name scripts require.</summary>
    public const string Name = "xml";

    /// <summary>The deepest element nesting <c>eval</c> reads.</summary>
    public const int MaxDepth = 1000;

    private const string LuaSource = """
        local parse = ...
        local M = {}
        M.__index = M
        M.TAG = 0
        local type, setmetatable, concat, sort, pairs, ipairs, tostring, rep, error = type, setmetatable, table.concat, table.sort, pairs, ipairs, tostring, string.rep, error
        local open = io.open

        -- Entities beyond the five standard ones, encoded text -> decoded text.
        local codes = {}

        function M.eval(text) return parse(text, M, codes) end

        function M.load(filename)
          local file, message = open(filename, "rb")
          if not file then return nil, message end
          local text = file:read("a")
          file:close()
          return M.eval(text)
        end

        function M.new(arg)
          if type(arg) == "table" then return setmetatable(arg, M) end
          return setmetatable({ [0] = arg }, M)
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
          local stack, seen = { e }, {}
          while #stack > 0 do
            local node = stack[#stack]
            stack[#stack] = nil
            if type(node) == "table" and not seen[node] then
              seen[node] = true
              if (tag == nil or node[0] == tag) and (key == nil or (node[key] ~= nil and (value == nil or node[key] == value))) then
                return node
              end
              local items = {}
              for _, child in ipairs(node) do items[#items + 1] = child end
              for i = #items, 1, -1 do stack[#stack + 1] = items[i] end
            end
          end
          return nil
        end

        local escapes = { ["&"] = "&amp;", ["<"] = "&lt;", [">"] = "&gt;", ['"'] = "&quot;", ["'"] = "&apos;" }
        local custom = {} -- { decoded, encoded } pairs as gsub patterns and replacements

        function M.encode(s)
          s = tostring(s):gsub("[&<>\"']", escapes)
          for i = 1, #custom do s = s:gsub(custom[i][1], custom[i][2]) end
          return s
        end
        local encode = M.encode

        function M.registerCode(decoded, encoded)
          if type(decoded) ~= "string" or decoded == "" or type(encoded) ~= "string" or encoded == "" then
            error("xml.registerCode: two non-empty strings expected", 2)
          end
          codes[encoded] = decoded
          custom[#custom + 1] = { decoded:gsub("%p", "%%%0"), (encoded:gsub("%%", "%%%%")) }
        end

        local MAX_INDENT = 32
        local pads = {}
        local function pad(level)
          if level > MAX_INDENT then level = MAX_INDENT end
          local p = pads[level]
          if not p then p = rep("  ", level) pads[level] = p end
          return p
        end

        -- The children of an element: its items in order (up to the first hole), then its tables under string keys, by key.
        local function children(e)
          local list, names = {}, {}
          for i, child in ipairs(e) do list[i] = { child } end
          for k, v in pairs(e) do if type(k) == "string" and type(v) == "table" then names[#names + 1] = k end end
          sort(names)
          for _, k in ipairs(names) do list[#list + 1] = { e[k], k } end
          return list
        end

        local function head(e, name, level)
          local attributes = {}
          for k, v in pairs(e) do if type(k) == "string" and type(v) ~= "table" then attributes[#attributes + 1] = k end end
          sort(attributes)
          local parts = { pad(level), "<", name }
          for _, k in ipairs(attributes) do parts[#parts + 1] = " " .. encode(k) .. '="' .. encode(e[k]) .. '"' end
          return concat(parts)
        end

        -- Walks with its own stack of tasks: { value, level, tag } writes a value, { nil, closing, table } ends a table.
        function M.str(var, indent, tag)
          local out, opened, tasks = {}, {}, { { var, indent or 0, tag } }
          while #tasks > 0 do
            local task = tasks[#tasks]
            tasks[#tasks] = nil
            local e, level = task[1], task[2]
            if e == nil then
              if task[2] then out[#out + 1] = task[2] end
              opened[task[3]] = nil
            elseif type(e) ~= "table" then
              out[#out + 1] = pad(level) .. encode(e)
            else
              if opened[e] then error("xml.str: the table contains itself", 2) end
              opened[e] = true
              local name = e[0] or task[3]
              local list = children(e)
              local childLevel = level
              if name == nil then
                tasks[#tasks + 1] = { nil, false, e }
              else
                name = encode(name)
                local start = head(e, name, level)
                if #list == 0 then
                  out[#out + 1] = start .. "/>"
                  list = {}
                elseif #list == 1 and type(list[1][1]) ~= "table" then
                  out[#out + 1] = start .. ">" .. encode(list[1][1]) .. "</" .. name .. ">"
                  list = {}
                else
                  out[#out + 1] = start .. ">"
                  childLevel = level + 1
                end
                tasks[#tasks + 1] = { nil, #list > 0 and (pad(level) .. "</" .. name .. ">"), e }
              end
              for i = #list, 1, -1 do tasks[#tasks + 1] = { list[i][1], childLevel, list[i][2] } end
            end
          end
          return concat(out, "\n")
        end

        function M.save(var, filename)
          local file, message = open(filename, "w")
          if not file then error(message, 2) end
          file:write('<?xml version="1.0" encoding="UTF-8"?>\n', M.str(var), "\n")
          file:close()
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

    /// <summary>(text, metatable, codes) → the root element table, or nil and the parser's message.</summary>
    private static int Parse(LuaState state)
    {
        string text = state.ToStringValue(1) ?? throw new ArgumentException($"bad argument #1 to 'eval' (string expected, got {state.TypeName(1)})");
        text = ExpandRegisteredCodes(text, ReadCodes(state, 3));
        state.SetTop(2);
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            IgnoreWhitespace = true,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            ReadDocument(state, reader);
            return 1;
        }
        catch (XmlException e)
        {
            state.SetTop(2);
            state.PushNil();
            state.PushString(e.Message);
            return 2;
        }
    }

    /// <summary>Reads the whole document, leaving the root element table on top of the stack.</summary>
    /// <remarks>Each open element's table sits on the Lua stack above its parent's, and <c>childCounts</c> holds how
    /// many children each has so far; a closed element becomes its parent's next child.</remarks>
    private static void ReadDocument(LuaState state, XmlReader reader)
    {
        var childCounts = new List<long>();
        while (reader.Read())
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Element:
                    if (childCounts.Count >= MaxDepth) throw new XmlException($"The document is nested deeper than {MaxDepth} levels.");
                    bool isEmpty = reader.IsEmptyElement;
                    PushElement(state, reader);
                    if (isEmpty) AttachToParent(state, childCounts);
                    else childCounts.Add(0);
                    break;
                case XmlNodeType.Text:
                case XmlNodeType.CDATA:
                    state.PushString(reader.Value);
                    AttachToParent(state, childCounts);
                    break;
                case XmlNodeType.EndElement:
                    childCounts.RemoveAt(childCounts.Count - 1);
                    AttachToParent(state, childCounts);
                    break;
            }
        }
        if (state.Top == 2) throw new XmlException("The text has no root element.");
    }

    /// <summary>Pushes a table for the element the reader is on, with its tag and attributes.</summary>
    private static void PushElement(LuaState state, XmlReader reader)
    {
        if (!state.CheckStack(4)) throw new XmlException("The document is nested too deeply for the Lua stack.");
        state.NewTable();
        state.PushValue(2);
        state.SetMetatable(-2);
        state.PushString(reader.Name);
        state.RawSetInteger(-2, 0);
        while (reader.MoveToNextAttribute())
        {
            state.PushString(reader.Value);
            state.RawSetField(-2, reader.Name);
        }
        reader.MoveToElement();
    }

    /// <summary>Makes the value on top the next child of the open element below it; the root stays on the stack.</summary>
    private static void AttachToParent(LuaState state, List<long> childCounts)
    {
        if (childCounts.Count == 0) return;
        state.RawSetInteger(-2, ++childCounts[^1]);
    }

    /// <summary>The registered entities (encoded → decoded) from the table at <paramref name="index"/>.</summary>
    private static List<(string encoded, string decoded)> ReadCodes(LuaState state, int index)
    {
        var codes = new List<(string, string)>();
        if (state.TypeOf(index) != LuaType.Table) return codes;
        state.PushNil();
        while (state.Next(index))
        {
            string? encoded = state.ToStringValue(-2);
            string? decoded = state.ToStringValue(-1);
            if (encoded != null && decoded != null) codes.Add((encoded, decoded));
            state.Pop(1);
        }
        return codes;
    }

    /// <summary>Replaces each registered entity outside CDATA sections by character references of its decoded text,
    /// which the parser reads back as that text wherever text and attribute values may stand.</summary>
    private static string ExpandRegisteredCodes(string text, List<(string encoded, string decoded)> codes)
    {
        if (codes.Count == 0) return text;
        var result = new StringBuilder(text.Length);
        int position = 0;
        while (position < text.Length)
        {
            int cdata = text.IndexOf("<![CDATA[", position, StringComparison.Ordinal);
            int end = cdata < 0 ? text.Length : cdata;
            var segment = new StringBuilder(text, position, end - position, end - position);
            foreach (var (encoded, decoded) in codes) segment.Replace(encoded, CharacterReferences(decoded));
            result.Append(segment);
            if (cdata < 0) break;
            int close = text.IndexOf("]]>", cdata, StringComparison.Ordinal);
            position = close < 0 ? text.Length : close + 3;
            result.Append(text, cdata, position - cdata);
        }
        return result.ToString();
    }

    private static string CharacterReferences(string text)
    {
        var references = new StringBuilder();
        foreach (Rune rune in text.EnumerateRunes()) references.Append("&#").Append(rune.Value).Append(';');
        return references.ToString();
    }
}
