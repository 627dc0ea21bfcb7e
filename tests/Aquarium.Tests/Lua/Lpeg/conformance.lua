-- Runs the lpeg conformance cases and returns one line per case: its results, or its error message.
--
--   lua conformance.lua CORPUS [--print]
--
-- The same file runs under the real lpeg (with the real re) and under ours, and the two outputs must be
-- equal line for line. CORPUS is a Lua file that returns a list of cases, each a Lua expression (or a chunk
-- that returns values) evaluated with every lpeg function, `re` and a few helpers in scope. After the corpus
-- come patterns built at random from a fixed seed, each matched against a few random subjects.
local corpusFile, mode = ...
local lpeg = require "lpeg"
local re = require "re"

-- ----- results as text -----

local function serialize(value, depth)
  local kind = type(value)
  if kind == "string" then return string.format("%q", value) end
  if kind == "number" then return math.type(value) .. ":" .. string.format(math.type(value) == "float" and "%.17g" or "%d", value) end
  if kind == "table" then
    if depth > 8 then return "{...}" end
    local keys = {}
    for k in pairs(value) do keys[#keys + 1] = k end
    table.sort(keys, function(a, b)
      local ta, tb = type(a), type(b)
      if ta ~= tb then return ta < tb end
      if ta == "number" or ta == "string" then return a < b end
      return tostring(a) < tostring(b)
    end)
    local parts = {}
    for _, k in ipairs(keys) do parts[#parts + 1] = serialize(k, depth + 1) .. "=" .. serialize(value[k], depth + 1) end
    return "{" .. table.concat(parts, ",") .. "}"
  end
  if kind == "userdata" and lpeg.type(value) == "pattern" then return "pattern" end
  if kind == "nil" or kind == "boolean" then return tostring(value) end
  return kind
end

-- Error messages without where they were raised (file and line) and without the name a function was called by.
local function normalize(message)
  message = tostring(message)
  repeat
    local before = message
    message = message:gsub("^[^\n]-:%d+: ", "")
  until message == before
  message = message:gsub("bad argument #%d+ to '[^']*'", "bad argument")
  return message
end

local function describe(ok, ...)
  if not ok and type((...)) ~= "string" then return "error value: " .. serialize((...), 0) end
  if not ok then return "error: " .. normalize((...)) end
  local parts = {}
  for i = 1, select("#", ...) do parts[i] = serialize((select(i, ...)), 0) end
  return select("#", ...) .. ": " .. table.concat(parts, " ")
end

-- ----- the cases' environment -----

local env = setmetatable({ lpeg = lpeg, re = re, m = lpeg.match }, { __index = _G })
for name, value in pairs(lpeg) do env[name] = value end
-- Helpers the cases use: count and list what a capture function receives.
env.count = function(...) return select("#", ...) end
env.list = function(...) return table.concat({ ... }, ",") end
env.add = function(a, b) return a + b end

local lines = {}
local function emit(line)
  lines[#lines + 1] = line
  -- Printing as we go shows which case it was when an interpreter dies on one.
  if mode == "--print" then io.write(line, "\n") io.flush() end
end

local function run(label, code)
  local chunk = load("return " .. code, "=case", "t", env) or load(code, "=case", "t", env)
  local text
  if chunk == nil then text = "bad case" else text = describe(pcall(chunk)) end
  emit(label .. "\t" .. code .. "\t" .. text)
  lpeg.setmaxstack(400)
end

for i, code in ipairs(dofile(corpusFile)) do run(tostring(i), code) end

-- ----- random patterns from a fixed seed -----

local seed = 20240613
local function random(n) -- 1..n, the same sequence in every interpreter
  seed = (seed * 1103515245 + 12345) % 2147483648
  return seed // 65536 % n + 1
end

local function pick(list) return list[random(#list)] end

local letters = { "a", "b", "c" }
local function word(max)
  local parts = {}
  for i = 1, random(max) do parts[i] = pick(letters) end
  return table.concat(parts)
end

local leaves = {
  function() return string.format("P%q", word(3)) end,
  function() return "P(" .. (random(3) - 1) .. ")" end,
  function() return "P(-" .. random(2) .. ")" end,
  function() return string.format("S%q", word(3)) end,
  function() return "R'" .. pick(letters) .. "c'" end,
  function() return pick({ "P(true)", "P(false)", "Cp()", "Cc('k')", "Cc(1, 2)", "Cb'g'", "Carg(1)" }) end,
}
-- Rule references only where a grammar may close them: the real library cannot look behind for one.
local reference = function() return "V'" .. pick({ "A", "B" }) .. "'" end

local generate
local nodes = {
  function(d, closed) return "(" .. generate(d, closed) .. " * " .. generate(d, closed) .. ")" end,
  function(d, closed) return "(" .. generate(d, closed) .. " + " .. generate(d, closed) .. ")" end,
  function(d, closed) return "(" .. generate(d, closed) .. " - " .. generate(d, closed) .. ")" end,
  function(d, closed) return "#" .. generate(d, closed) end,
  function(d, closed) return "-" .. generate(d, closed) end,
  function(d, closed) return generate(d, closed) .. "^" .. (random(5) - 3) end,
  function(d, closed) return pick({ "C", "Ct", "Cs", "Cg" }) .. "(" .. generate(d, closed) .. ")" end,
  function(d, closed) return "Cg(" .. generate(d, closed) .. ", 'g')" end,
  function(d, closed) return "(" .. generate(d, closed) .. " / " .. pick({ "'<%0|%1>'", "1", "0", "count", "{a = 'A', aa = 11}", "list" }) .. ")" end,
  function(d, closed) return "Cf(Cc(0) * " .. generate(d, closed) .. ", function(a, ...) return a + select('#', ...) end)" end,
  function(d) return "B(" .. generate(d, true) .. ")" end,
  function(d, closed) return "P{ 'A', A = " .. generate(d, closed) .. ", B = " .. generate(d, closed) .. " }" end,
}

function generate(depth, closed)
  if depth <= 0 or random(3) == 1 then
    if not closed and random(7) == 1 then return reference() end
    return pick(leaves)()
  end
  return pick(nodes)(depth - 1, closed)
end

for i = 1, 600 do
  local pattern = generate(4)
  local subjects = {}
  for j = 1, 4 do subjects[j] = random(4) == 1 and "" or word(8) end
  local built = load("return " .. pattern, "=case", "t", env)
  local ok, p = pcall(built)
  if not ok then
    emit("random " .. i .. "\t" .. pattern .. "\terror: " .. normalize(p))
  else
    for j, subject in ipairs(subjects) do
      emit("random " .. i .. "." .. j .. "\t" .. pattern .. " @ " .. subject .. "\t" ..
        describe(pcall(lpeg.match, p, subject, 1, "extra")))
    end
  end
end

return table.concat(lines, "\n") .. "\n"
