-- Times lpeg matching on two workloads and prints one line per workload with the median of several runs.
-- The same file runs under Debian's lua5.4 with the real lpeg and under `aquarium lua` with ours (compare.sh).
--   json: a JSON-like grammar with captures (tables, strings, numbers) over a 1 MB subject
--   scan: (P"x" + 1)^0 over a 1 MB subject without an "x"
local lpeg = require "lpeg"
local P, S, R, V, C, Ct, Cg, Cf, Cc = lpeg.P, lpeg.S, lpeg.R, lpeg.V, lpeg.C, lpeg.Ct, lpeg.Cg, lpeg.Cf, lpeg.Cc
local runs = tonumber(arg and arg[1]) or 7

local space = S" \t\r\n"^0
local function token(p) return p * space end
local json = P{ "Value",
  Value = space * (V"Object" + V"Array" + V"String" + V"Number" + V"Literal") * space,
  Object = Ct(token"{" * (V"Member" * (token"," * V"Member")^0)^-1 * token"}"),
  Member = Cg(V"String" * space * token":" * V"Value"),
  Array = Ct(token"[" * (V"Value" * (token"," * V"Value")^0)^-1 * token"]"),
  String = P'"' * C(((1 - S'"\\') + P"\\" * 1)^0) * '"',
  Number = C(P"-"^-1 * R"09"^1 * ("." * R"09"^1)^-1) / tonumber,
  Literal = P"true" * Cc(true) + P"false" * Cc(false) + P"null" * Cc(nil),
} * -1

-- About 1 MB of records like {"id": 12, "name": "fish 12", "tags": ["a", "b"], "ok": true, "size": 1.5}.
local records = {}
local size = 2
for i = 1, 100000 do
  local record = string.format('{"id": %d, "name": "fish %d", "tags": ["a", "b\\"c"], "ok": %s, "size": %d.5}', i, i, i % 2 == 0 and "true" or "false", i % 7)
  size = size + #record + 2
  records[#records + 1] = record
  if size >= 1024 * 1024 then break end
end
local subject = "[" .. table.concat(records, ", ") .. "]"
local scan = (P"x" + 1)^0
local plain = string.rep("abcdefghij", 104858)

local function median(values)
  table.sort(values)
  return values[(#values + 1) // 2]
end

local function time(name, pattern, text, check)
  local seconds = {}
  for i = 1, runs do
    local start = os.clock()
    local result = pattern:match(text)
    seconds[i] = os.clock() - start
    check(result)
  end
  print(string.format("%s\t%d bytes\tmedian %.2f ms\tbest %.2f ms\t(%d runs)", name, #text, median(seconds) * 1000, math.min(table.unpack(seconds)) * 1000, runs))
end

time("json", json, subject, function(result) assert(type(result) == "table" and #result == #records, "json did not parse") end)
time("scan", scan, plain, function(result) assert(result == #plain + 1, "scan did not reach the end") end)
