-- The conformance corpus: Lua expressions over the lpeg functions (in scope by name), `re`, and the helpers
-- m = lpeg.match, count (how many arguments), list (arguments joined by commas) and add. Each case's results,
-- or its error, are compared between the real lpeg and ours (see conformance.lua).
local cases = {}
local function add(code) cases[#cases + 1] = code end

-- Each pattern against each subject.
local function each(patterns, subjects)
  for _, pattern in ipairs(patterns) do
    for _, subject in ipairs(subjects) do add(string.format("m(%s, %q)", pattern, subject)) end
  end
end

-- ----- basic constructors -----
each({ 'P"abc"', 'P""', 'P(0)', 'P(1)', 'P(3)', 'P(-1)', 'P(-3)', 'P(true)', 'P(false)', 'P(2.0)', 'P(1.5)', 'P(-1.5)',
       'S"abc"', 'S""', 'S"a"', 'R"az"', 'R("az", "AZ")', 'R()', 'R"za"', 'R"\\0\\127"', 'R"\\128\\255"', 'R(12)', 'S(12)',
       '"ab"', '{ "ab" }', 'true', '2' },
     { "", "a", "abc", "abcd", "xyz", "ABC", "1", "12", "\0", "\200\201", "é" })

-- ----- operators -----
each({ 'P"a" * P"b"', 'P"a" + P"b"', 'P"ab" + P"a"', 'P"a" - P"ab"', 'S"abc" - S"b"', '1 - S"ab"', '-P"a"', '#P"a"',
       '#P"a" * 1', '-P"a" * 1', 'P"a"^0', 'P"a"^1', 'P"a"^3', 'P"a"^-1', 'P"a"^-2', 'P"ab"^0 * -1', '(P"a" + "b")^1',
       'S"ab"^0 * "c"', '(1 - P"c")^0 * "c"', 'P"a" * -P"b"', '"a" * P"b"', 'P"a" + 1', '(P"a" * P"b" + P"a") * "c"',
       '(P"aa" + "a")^0 * "b"', '-1', '#S"ab" * "b"', 'P"a"^2 * P"a"^-1', '(P"a"^-3 * "b")', 'P(3) - "abc"' },
     { "", "a", "ab", "aab", "aaab", "ac", "b", "ba", "bac", "cab", "aaaaa" })

-- ----- captures -----
each({ 'C(P"a"^0)', 'C(P"a")^-1', 'C(C"a" * C"b")', 'Cc(1, "x", true)', 'Cc()', 'Cc(nil)', 'Cc(nil, nil) * Cc(3)',
       'Cp()', 'P"a" * Cp()', 'Cp() * 1 * Cp()', 'Ct(C(1)^0)', 'Ct(Cg(C"a", "k") * C"b")', 'Ct(Cg(C"a" * C"b"))',
       'Ct(Cg(P"a", "k"))', 'Ct(Cg(Cc(1, 2), "k") * Cc(3))', 'Ct(Cg(C"a", 1) * C(1))', 'Ct(Cg(C"a", false))',
       'Cs((P"a" / "x" + 1)^0)', 'Cs(P"a" / {})', 'Cs(C"a" * C"b")', 'Cs(Cc("x", "y") * "a")', 'Cs(Cp() * "a")',
       'Cs((C(C"a") / "%2x") * 1)', 'Cs(Cg(C"a", "n") * 1)', 'Cs(P"a" / function() return 1.5 end)',
       'Cs(P"a" / function() return 3 end)', 'Cs(P"a" / function() return false end)', 'Cs(Ct"a")',
       'C"a" / "[%0|%1]"', 'C"a" * C"b" / "%2%1"', '(C"a" * C"b") / "%2%1"', 'P"a" / "%1"', 'Cc(2) / "%1"',
       '(Cc(nil)) / "%1"', 'Ct"a" / "%1"', 'Cg(C"a", "n") / "%1"', 'C"a" / "%%%9"', 'C"a" / "x%"', 'C"a" / "%z"',
       'Cg(Cc(2, 3)) / "%1"', '(Cc(1) * C(1) * C(1)) / "%3%2%1"', '(C(C"a") * C"b") / "%1%2%3"',
       'Cc(1, 2) / 0', 'Cc(1, 2) / 2', '(C"a" / "%2") / 0', '(P"a" / function() error("not run") end) / 0', 'Cc(1, 2) / 3', '(Cc(1, 5) * Cc(2)) / 2', 'P"a" / 1', '(Cc() * "a") / 1',
       'C"a" / { a = "A" }', 'P"a" / { a = 1 }', 'C"a" / {}', 'Cc(2) / { 10, 20 }', 'Cc(nil) / { 1 }',
       'C"a" / setmetatable({}, { __index = function(t, k) return k .. "!" end })',
       'P"a" / count', '(Cc() * "a") / count', '(P"a" / 0) / count', 'Cg(C"a", "n") / count', 'C"a" * C"b" / list',
       'P"a" / function() end', 'P"a" / function() return nil end * Cc(5)', 'P"a" / function() return 1, 2, 3 end',
       'Cf(C(1) * C(1)^0, function(a, b) return a .. b end)', 'Cf(Cc(1) * Cc(2) * Cc(3), add)', 'Cf(P"a", add)',
       'Cf(Cc() * Cc(1), add)', 'Cf(Cg(Cc(5), "x") * Cc(1), add)', 'Cf(Cc(1) * Cg(Cc(2, 3)), list)',
       'Cf(Cg(Cc(1, 9)) * Cc(2), list)', 'Cf(Cc(1) * Cg(Cc(2), "x"), count)', 'Cf(Cc(1) * Cc(2), function() end)',
       'Cg(C"a") * Cg(C"b")', 'Cg(P"a")', 'Cg(Cc())', 'Cg(P"a" / 0) * Cc(1)', 'Cg(C"a", "n")',
       'Cg(C"a", "n") * Cb"n"', 'Cg(C"a" * C"b", "n") * Cb"n"', 'Cb"n"', 'Cg(C"a", "n") * Cg(C"b", "n") * Cb"n"',
       'Cg(Cg(C"a", "n") * Cb"n") * Cb"n"', 'Cg(Cg(C"a", "x") * C"b", "y") * Cb"x"', 'Ct(Cg(C"a", "x")) * Cb"x"',
       '(Cg(C"a", "x") * "z" + P"a") * Cb"x"', 'Cg(C"a", "x") * Cs(Cb"x" * 1)', 'Cg(Cc(1), "x") * Cf(Cb"x" * Cc(2), add)',
       'Ct(Cg(C"a", "x") * Cb"x")', 'Cg(C"a", 1) * Cb(1)', 'Cg(C"a", 1) * Cb"1"', 'Cg(C"a", "x") * Cg(Cb"x", "y") * Cb"y"',
       'Carg(1)', 'Carg(2)', 'Carg(1) * Carg(1)', 'C(Carg(1) * 1)', 'Ct(Carg(1))',
       '#C"a" * C"a"', '-C"b" * C"a"', 'C(-P"b") * C(1)', 'C(#P"a") * 1', 'Ct(C"a"^-1 * C"b"^-1)' },
     { "", "a", "ab", "abc", "aab", "ba" })
for _, n in ipairs({ 1, 2, 3 }) do
  add(string.format("m(Carg(%d), 'x', 1, 'first', nil)", n))
end
add("m(Carg(1), 'x', 1)")
add("m(Carg(1) * Carg(2), 'x', 1, 'p', 'q')")
add("m(Cmt(Carg(1), function(s, i, a) return true, a end), 'ab', 1, 'z')")

-- ----- match-time captures and function patterns -----
each({ 'Cmt("a", function(s, i) return i end)', 'Cmt("a", function(s, i) return true end) * Cp()',
       'Cmt("a", function(s, i) return false end)', 'Cmt("a", function(s, i) return nil end) + Cc"no"',
       'Cmt("a", function(s, i) return #s + 1 end)', 'Cmt("a", function(s, i) return 1 end)',
       'Cmt("a", function(s, i) return 10 end)', 'Cmt("a", function(s, i) return "x" end)',
       'Cmt("a", function(s, i) return {} end)', 'Cmt("a", function(s, i) return 2.0 end)',
       'Cmt("a", function(s, i) return 2.5 end)', 'Cmt("a", function(s, i) return "2" end)',
       'Cmt(C"a" * Cg(C"b", "x"), function(s, i, ...) return i, count(...), ... end)',
       'Cmt(C"a", function(s, i, c) return true end) * Cc(1)', 'Cmt(C"a", function(s, i, c) return true, nil end) * Cc(1)',
       'Cmt(P"a", function(s, i, ...) return true, count(...), ... end)', 'Cmt(Cc() * "a", function(s, i, ...) return true, ... end)',
       'Cmt(C"a", function(s, i, x) return i, x .. "!", 9 end) * Cp()', 'Ct(Cmt(C"a", function(s, i, x) return true, x, x end))',
       'Cs(Cmt(C"a", function(s, i, x) return true, "X" end) * 1)', 'Cs(Cmt(C"a", function(s, i, x) return i + 1, "X" end) * 1)',
       'Ct(Cg(Cmt(C"a", function(s, i, x) return true, x .. "1" end), "k"))',
       'Cmt(Cg(C"a", "k"), function(s, i, ...) return true, count(...) end)',
       'Cmt(Cg(C"a", "k") * Cb"k", function(s, i, ...) return true, ... end)',
       'Cmt(Cmt("a", function(s, i) return true, 7 end), function(s, i, a) return true, a + 1 end)',
       '(Cmt(P"a", function() return true end) * C"b") / "%1"', '(Cmt(P"a", function() return true end) * C"b") / 1',
       'Cg(C"a", "x") * Cmt(Cb"x", function(s, i, v) return true, v .. "!" end)',
       'P(function(s, i) return i + 1, "v" end)', 'P(function() return false end)', 'P"a" * P(function(s, i, ...) return true, #s, i, count(...) end)',
       'Cmt(P"a"^0, function(s, i) return i end) * "b"', '(Cmt(1, function(s, i) return true end))^0 * Cp()' },
     { "", "a", "ab", "abc", "b" })
add([[(function() local n = 0 local r = m(Cmt("a", function() n = n + 1 return true end) * "x" + P"a" * Cc(0), "ab") return r, n end)()]])
add([[(function() local n = 0 local r = m(Cg(C"a" / function(x) n = n + 1 return x end, "x") * Cb"x" * Cb"x", "ab") return r, n end)()]])
add([[m(P"a" / function() error("boom") end, "a")]])
add([[m(Cmt("a", function() error("in cmt") end), "a")]])
-- A format works out a nested capture only where it names it, once each time: the others never run.
for _, case in ipairs({ { '(P"a" / f) / "%0"', "a" }, { '(P"a" / f) / "%1%1"', "a" }, { '((P"a" / f) * (P"b" / f)) / "%2"', "ab" },
                        { '((P"a" / "%2") * C"b") / "%2"', "ab" }, { '(P"a" / "%2") / "%0"', "a" }, { '(C(C"a" * (P"b" / f))) / "%2"', "ab" },
                        { 'Cs(((P"a" / f) / "%0") * 1)', "ab" }, { '(Cg(P"a" / f, "k") * Cb"k") / "%1"', "a" },
                        { '((P"a" / error) * (P"b" / f)) / "%2%2"', "ab" }, { '(Cmt(P"a", function(s, i) return i, f() end) / f) / "%0"', "a" } }) do
  add(string.format([[(function() local n = 0 local function f() n = n + 1 return "F" .. n end return n, m(%s, %q), n end)()]], case[1], case[2]))
end
-- Errors raised with other values reach the caller as those values.
for _, value in ipairs({ "{ code = 7 }", "false", "42", "1.5", "nil", "{ 'a', { 'b' } }" }) do
  add(string.format("m(P'a' / function() error(%s) end, 'a')", value))
  add(string.format("m(Cmt('a', function() error(%s) end), 'a')", value))
  add(string.format("m(P(function() error(%s) end), 'a')", value))
  add(string.format("m(Cf(C'a' * C'a', function() error(%s) end), 'aa')", value))
end
add([[re.compile("{.} -> f", { f = function() error({ "from re" }) end }):match("a")]])
-- A message raised in a callback reaches a Lua caller of match as it was raised, with no second position before it.
for _, raise in ipairs({ 'error("boom")', 'error("boom", 0)', 'local t = nil; return t.x' }) do
  for _, form in ipairs({ "P'a' / function() %s end", "Cmt('a', function() %s end)", "P(function() %s end)" }) do
    add(string.format("select(2, pcall(function() local r = m(%s, 'a') return r end))", form:format(raise)))
  end
end

-- ----- behind -----
each({ 'P"ab" * B"b"', 'B"a"', '1 * B(S"ab")', 'P"abc" * B(P"b" * P"c")', 'P"a" * B"a" * P"b"', 'P"ab" * -B"a"',
       'P"ab" * C(B"b")', 'P"ab" * B(-P"x")', 'P"ab" * B(#P"x" * "b")', 'P"ab" * B(P"ab" + "bb")', 'P(3) * B(P(3))',
       'P(2) * B(P(3))', 'B(P"a"^1)', 'B(C"a")', 'B(Cp())', 'B(Cg(P"a", "x"))', 'B(P"a" + "bb")', 'B(P(255))', 'B(P(256))',
       'P{ "S", S = P"ab" * B(V"T"), T = P"b" }', 'B(P{ P"a" })' },
     { "ab", "abc", "bab", "" })

-- ----- grammars -----
each({ 'P{ "S", S = "a" * V"B" + "b" * V"A" + "", A = "a" * V"S" + "b" * V"A" * V"A", B = "b" * V"S" + "a" * V"B" * V"B" } * -1',
       'P{ "(" * ((1 - S"()") + V(1))^0 * ")" }', 'P{ "A", A = "x" * V"A" + "y" }', 'P{ V(2), P"x" }', 'P{ 2, P"y", P"x" }',
       'P{ P"x" }', 'P{ [1] = "a" * V(2), [2] = P"b" }', 'P{ "a", a = P"x" * V"a" + P"y" }', 'P{ 1.5, [1.5] = P"x" }',
       'P{ I * V"p" * I + 1 * V(1), p = P"bc" }', 'P{ "A", A = V"B"^0 * "x", B = P"a" }', 'P{ "A", A = (V"B" * "x")^0, B = P"" }',
       'P{ "A", A = P"x", B = V"A"^0 }', 'P{ "(" * V(1)^-1 * ")" }', 'P{ "A", A = P{ "B", B = P"x" * V"B" + "y" } * "z" }',
       'P{ lpeg.V(1) * "a" }', 'P{ "A", A = V"B" + "x", B = V"A" }', 'P{ lpeg.V"x" }', 'P{ "x", y = P"a" }', 'P({})',
       'P{ "S", S = "abc" }', 'P{ "S", S = 2 }', 'P{ "S", S = {"a"} }', 'P{ "S", S = V"T", T = "x" }', 'P{ true, [true] = P"x" }',
       'P{ "A", A = P"x"^-1 * V"A" }', 'P{ "A", A = -P"x" * V"A" + "y" }', 'P{ "A", A = #V"A" * "y" }', 'P{ "A", A = -V"A" * "y" }',
       'P{ "A", A = P"x", B = V"C" }', 'P{ "A", A = P"x", B = V"B" }', 'P{ "A", A = V"B"^0, B = P"" }',
       'P{ "A", A = P{ "B", B = V"A" + "x" } }', 'P{ "A", A = V({}) }', 'V"a"', 'P"x" * V"a"',
       'P{ "A", A = Ct(C"x" * V"A"^-1) }', 'P{ "A", A = Cg(C"x", "k") * (V"A" + Cb"k") }' },
     { "", "x", "xxy", "ab", "(()())", "((", "aabb", "xyz", "xx", "abc", "xz", "xyz" })
-- A rule that ends at the end of the subject, or where no byte of a set follows, needs no backtrack entry per level.
add([[m(P{ "a" * V(1) + -1 }, string.rep("a", 1000))]])
add([[m(P{ "a" * V(1) + "b" * V(1) + -1 }, string.rep("ab", 500))]])
add([[select("#", m(P{ C"a" * V(1) + -S"ab" }, string.rep("a", 600) .. "c"))]])
add([[m(P{ "ab" * V(1) + -P"ab" }, string.rep("ab", 300))]])
add([[re.match(string.rep("a", 1000), "s <- 'a' s / !.")]])
add([[m(P{ "a" * V(1) + #P"b" }, string.rep("a", 1000) .. "b")]])
add([[m(P{ "a" * V(1) + #S"ab" * "b" }, string.rep("a", 1000) .. "b")]])
add([[m(P{ "a" * V(1) + Cf(Cc(0) * -1, add) }, string.rep("a", 1000))]])
add([[m(P{ "a" * V(1) + #(P"b" * V(1)) }, string.rep("a", 1000) .. "b")]])
-- Of the undefined rules a rule refers to, the first named is the leftmost (p - q checks q first).
for _, rule in ipairs({ 'V"x" * V"y"', 'V"x" * (V"y" * V"z")', 'V"x" + V"y"', '"a" * (V"x" - V"y")', 'C(V"x") * V"y"',
                        '-V"x" * V"y"', 'V"x"^1 * V"y"', 'Cmt(V"x", print) * V"y"' }) do
  add(string.format("P{ %s }", rule))
end
add([[P{ "a" * V(2), "b" * V"y", V"z" }]])
-- A rule that no reference names is not checked for loops on an empty match; one named only by such a rule, or by
-- itself, is.
add([[P{ "A", A = P"x", B = ("a" * V"B" + V"E")^0, E = P"" }]])
add([[P{ "A", A = P"x", B = V"C", C = V"D"^0, D = P"" }]])
add([[P{ P"x", V(3), V(4)^0, P"" }]])
add([[P{ P"x", V(3)^0, P"" }]])
add([[P{ "A", A = P"x", B = V"C"^0, C = P"" }:match("x")]])
add([[P{ "A", A = P"x" * V"B", B = V"C"^0, C = P"" }]])
-- A grammar that calls itself holds no capture unless one of its rules does.
add([[m(P"ab" * B(-P{ "A", A = P"a" * V"A" + -S"ab" }), "ab")]])
add([[B(-P{ "A", A = P"a" * V"B" + "b", B = V"A" * C"x" })]])
add([[m(P{ "S", S = "a" * V"S" + "" }, string.rep("a", 100000))]])
add([[(function() lpeg.setmaxstack(10) return m(P{ "a" * V(1) + "" }, string.rep("a", 100)) end)()]])
add([[m(P{ "(" * V(1) * ")" + "x" }, string.rep("(", 100) .. "x" .. string.rep(")", 100))]])
add([[m(P{ "(" * V(1) * ")" + "x" }, string.rep("(", 5000) .. "x" .. string.rep(")", 5000))]])
add([[(function() lpeg.setmaxstack(10000) return m(P{ "(" * V(1) * ")" + "x" }, string.rep("(", 5000) .. "x" .. string.rep(")", 5000)) end)()]])
-- A limit lowered after a deep match holds again.
add([[(function() local p, s = P{ "(" * V(1) * ")" + "x" }, string.rep("(", 1000) .. "x" .. string.rep(")", 1000)
  lpeg.setmaxstack(10000) local deep = m(p, s) lpeg.setmaxstack(400) return deep, pcall(m, p, s) end)()]])
add([[(function() local g = { "r1" } for i = 1, 250 do g["r" .. i] = P"a" end return m(P(g), "a") end)()]])
add([[(function() local g = { "r1" } for i = 1, 251 do g["r" .. i] = P"a" end return m(P(g), "a") end)()]])
add([[(function() local g = {} g[1] = g return P(g) end)()]])
add([[(function() local g = {} g[1] = V(1) return P(g) end)()]])

-- ----- errors of the constructors and of match -----
for _, code in ipairs({
  'P(nil)', 'P()', 'S(nil)', 'S()', 'R("abc")', 'R("a")', 'V(nil)', 'lpeg.type(V())', 'Cb()', 'lpeg.type(Cb(nil))', 'Carg(0)', 'Carg(-1)',
  'Carg(32767)', 'Carg(32768)', 'Carg(1.5)', 'lpeg.type(Carg("2"))', 'Cmt("a", 3)', 'Cf("a", 3)', 'Cf("a")', 'P"a" / true', 'P"a" / nil',
  'P"a" / -1', 'P"a"^1.5', 'P"a"^"2"', 'P(true)^0', '(P"a"^0)^1', 'P(-1)^0', '(#P"a")^0', 'Cmt(P"a"^0, print)^0',
  'P(print)^0', 'P""^-3', 'C(P""^-3)', 'Ct(P"a")', 'lpeg.setmaxstack(0)', 'lpeg.setmaxstack(1.5)', 'lpeg.setmaxstack("a")',
  'lpeg.setmaxstack(21474836)', 'lpeg.setmaxstack(21474837)', 'lpeg.setmaxstack()', 'lpeg.version()', 'lpeg.type(P"a")',
  'lpeg.type("a")', 'lpeg.type()', 'lpeg.type(lpeg.locale().alpha)', 'm("a", nil)', 'm("1", 12)', 'm(P(1), 1.5)', 'm("a", {})',
  'm(Cp(), "abc", 10)', 'm(Cp(), "abc", -10)', 'm(Cp(), "abc", 0)', 'm(Cp(), "", 0)', 'm(P(1), "abc", 0)', 'm(Cp(), "abc", 5)',
  'm(Cp(), "abc", -1)', 'm(Cp(), "abc", -3)', 'm(Cp(), "abc", -4)', 'm(Cp(), "abc", "2")', 'm(Cp(), "abc", 1.5)',
  'm(Cp(), "abc", {})', 'm(Cp(), "abc", nil)', 'm(P(true), "abc", 2^53)', 'm(P(true), "abc", -2^53)', 'm(true, "a")',
  'm({ P"a" }, "a")', 'm(function(s, i) return 2 end, "abc")', 'P"a":match("a")', '(P"a" * Cc(7)):match("a")', 'P"a":match("a", 1, 2, 3)',
  'm(C(P"a"):C(), "a")', 'lpeg.locale(3)', 'P"a" == P"a"', 'm(P"a" + 3, "abb")', 'm(2 * P"b", "abb")',
  'C()', 'Ct()', 'Cs()', 'Cg()', 'B()', 'm()', 'Cf()', 'Cmt()', 'Cmt(nil, print)', 'Cf(nil)',
  'm(C"a" * C"b" / 1.5, "ab")', 'm(C"a" * C"b" / -1.5, "ab")', 'm(C"a" * C"b" / 2.0, "ab")',
}) do add(code) end
add([[(function() local t = lpeg.locale() local names = {} for k in pairs(t) do names[#names + 1] = k end table.sort(names) return table.concat(names, " ") end)()]])
add([[(function() local x = {} return lpeg.locale(x) == x, lpeg.type(x.digit) end)()]])
for _, class in ipairs({ "alnum", "alpha", "cntrl", "digit", "graph", "lower", "print", "punct", "space", "upper", "xdigit" }) do
  add(string.format([[(function() local p = lpeg.locale()[%q] local n = 0 for b = 0, 255 do if m(p, string.char(b)) then n = n + b end end return n end)()]], class))
end

-- ----- unicode bytes and binary subjects -----
each({ 'C(R("\\0\\127") + R("\\194\\223") * R("\\128\\191"))^0', 'Ct((R("\\0\\127") / string.byte + R("\\194\\223") * R("\\128\\191") / function(s) local a, b = s:byte(1, 2) return a * 64 + b - 12416 end)^0) * -1',
       'C(P"é"^1)', 'Cs((P"鱼" / "fish" + 1)^0)', 'S"\\0\\255"^1', 'C((1 - P"\\0")^0)', 'P"\\0" * C(1)', 'Cc("\\255\\0") * 1' },
     { "héllo", "鱼鱼 fish", "éé", "\0\255\0", "\255abc", "a\0b" })

-- ----- long subjects -----
for _, code in ipairs({
  'm((P"x" + 1)^0, string.rep("ab", 100000))',
  'm((1 - P"x")^0 * Cp(), string.rep("ab", 100000) .. "x")',
  '#m(Ct(C(1)^0), string.rep("a", 10000))',
  'select("#", m(C(1)^0, string.rep("a", 5000)))',
  'm(Cs((P"a" / "bb" + 1)^0), string.rep("ab", 1000)):len()',
  'm(P{ Cp() * P"needle" * Cp() + 1 * V(1) }, string.rep("hay", 10000) .. "needle")',
  'm(Cf(Cc(0) * (C(1) / function() return 1 end)^0, add), string.rep("z", 20000))',
  'm(S"ab"^0 * Cp(), string.rep("ab", 50000) .. "c")',
}) do add(code) end

-- ----- documented examples -----
add([[(function() local number = R"09"^1 / tonumber local list = number * ("," * number)^0 return m(Cf(list, add), "10,30,43") end)()]])
add([[(function() local l = lpeg.locale() local space = l.space^0 local name = C(l.alpha^1) * space local sep = S",;" * space
  local pair = Cg(name * "=" * space * name) * sep^-1 local list = Cf(Ct("") * pair^0, rawset) return m(list, "a=b, c = hi; next = pi") end)()]])
add([[(function() local sep = P"," local elem = C((1 - sep)^0) return m(Ct(elem * (sep * elem)^0), "a,b,,c") end)()]])
add([[(function() local field = '"' * Cs(((P(1) - '"') + P'""' / '"')^0) * '"' + C((1 - S',\n"')^0)
  return m(Ct(field * (',' * field)^0) * (P'\n' + -1), 'a,"b ""q""",c') end)()]])
add([===[(function() local equals = P"="^0 local open = "[" * Cg(equals, "init") * "[" * P"\n"^-1 local close = "]" * C(equals) * "]"
  local closeeq = Cmt(close * Cb("init"), function(s, i, a, b) return a == b end)
  return m(open * C((P(1) - closeeq)^0) * close / 1, "[==[a]]b]=]c]==]") end)()]===])
add([[(function() local Space = S" \n\t"^0 local Number = C(P"-"^-1 * R"09"^1) * Space local TermOp = C(S"+-") * Space
  local FactorOp = C(S"*/") * Space local Open = "(" * Space local Close = ")" * Space
  local function eval(v1, op, v2) if op == "+" then return v1 + v2 elseif op == "-" then return v1 - v2 elseif op == "*" then return v1 * v2 else return v1 / v2 end end
  local G = P{ "Exp", Exp = Cf(V"Term" * Cg(TermOp * V"Term")^0, eval), Term = Cf(V"Factor" * Cg(FactorOp * V"Factor")^0, eval),
    Factor = Number / tonumber + Open * V"Exp" * Close }
  return m(G, "3 + 5*9 / (1+1) - 12") end)()]])

-- ----- re -----
local reCases = {
  { "abc1", "%alpha+" }, { "abc1", "%a+" }, { "1abc", "%A" }, { "\n", "%nl" }, { "aaaa", "{'a'^2}" }, { "aaaa", "{'a'^+2}" },
  { "aaaa", "{'a'^-2}" }, { "ab", "({.} {.}) -> 2" }, { "ab", "({.} {.}) -> '%2%1'" }, { "aXa", "{:x: . :} . =x" },
  { "aXb", "{:x: . :} . =x" }, { "((()))", "S <- '(' S* ')'" }, { "xxy", "A <- 'x' A / B  B <- 'y'" }, { "xy", "A <- 'x' <B>  B <- 'y'" },
  { "]", "[]]" }, { "-", "[a-]" }, { "b", "[^a]" }, { "5", "[%d]" }, { "^", "[a^]" }, { "ab", "'a' -- comment\n 'b'" },
  { "ab", "'a' {} 'b' {}" }, { "ab", "{~ 'a' -> 'x' 'b' ~}" }, { "ab", "{: {.} {.} :}" }, { 'a"b', "'a' '\"' 'b'" }, { "ab", ". ." },
  { "ab", "&'a' . !'a' ." }, { "a", "  'a'  " }, { "ab", "'a' / 'b' 'c'" }, { "a", "a1 <- 'a'" }, { "the number 423 is odd", "({%a+} / .)*" },
  { "the number 423 is odd", "s <- {%d+} / . s" }, { "0123456789", "R <- (!.) -> '' / ({.} R) -> '%2%1'" },
  { "[==[]]===]]]]==]===[]", "longstring <- ('[' {:eq: '='* :} '[' close)  close <- ']' =eq ']' / . close" },
  { "add(mul(a,b), apply(f,x))", [[
      text <- {~ item* ~}
      item <- macro / [^()] / '(' item* ')'
      arg <- ' '* {~ (!',' item)* ~}
      args <- '(' arg (',' arg)* ')'
      macro <- ('apply' args) -> '%1(%2)' / ('add' args) -> '%1 + %2' / ('mul' args) -> '%1 * %2'
    ]] },
  { "hi hello bye", "listname <- {| {:tag: '' -> 'list':} (name s)* |}  name <- {| {:tag: '' -> 'id':} {[a-z][a-z]*} |}  s <- %s*" },
  { 'a,"b ""q""",c', [[record <- {| field (',' field)* |} (%nl / !.)  field <- escaped / nonescaped
      nonescaped <- { [^,"%nl]* }  escaped <- '"' {~ ([^"] / '""' -> '"')* ~} '"']] },
  { "ab", "({.} {.}) -> {}" }, { "ab", "{:k: . :} -> {}" }, { "aaab", "{'a'*}* 'b'" },
}
for _, case in ipairs(reCases) do add(string.format("re.match(%q, %q)", case[1], case[2])) end
for _, code in ipairs({
  're.find("the number 423 is odd", "[0-9]+")', 're.find("a1b2", "[0-9]", 3)', 're.find("a1b2", "[0-9]", -1)', 're.find("abc", "[0-9]")',
  're.find("abc", "{\'b\'}")', 're.find("abc", "\'\'")', 're.gsub("hello World", "[aeiou]", ".")', 're.gsub("hello", "{.}", string.upper)',
  're.gsub("hello", "{.}", { h = "H" })', 're.gsub("hello", "{.}", "<%1>")', 're.match("abc", "{.}", 2)', 're.compile("a (")',
  're.compile("\'a\' \'b")', 're.compile("[a")', 're.compile("\'a\' -> foo")', 're.compile("%foo")', 're.match("a", "x")',
  're.compile("A <- \'a\' A <- \'b\'")', 're.compile("(")', 're.match("aaa", "{\'a\' ^ 2}")', 're.compile("\'a\' /"):match("b")',
  're.compile("{.} -> f", { f = string.upper }):match("ab")', 're.compile("({.} {.}) ~> f", { f = function(a, b) return a .. b end }):match("ab")',
  're.compile("{.} => f", { f = function(s, i, c) return i, c .. "!" end }):match("ab")', 're.compile("%x \'b\'", { x = P"a" }):match("ab")',
  're.compile("%x", { x = "a" }):match("ab")', 're.compile(P"a"):match("a")', 're.updatelocale()',
  -- A rule name outside a grammar is an error as soon as the pattern is compiled, even where nothing would match it.
  're.compile("<x>")', 're.compile("x^0")', 're.compile("(x)^0")', 're.compile("\'a\' / x")', 're.find("abc", "b")',
  're.compile("(s <- \'a\') x")', 're.match("abb", "\'a\' (s <- \'b\' s / \'\')")', 're.match("ab", "s <- \'a\' (t <- \'b\')")',
  -- Text that cannot follow a sequence is an error where it stands; a closer that does not come, where reading backs off to.
  're.compile("( :a: )")', 're.compile("{$1 .}")', 're.compile("{| $ |}")', 're.compile("{:n: $ :}")', 're.compile("\'x\' ( $ )")',
  're.compile("( \'a\' ] )")', 're.compile("( \'a\' <- )")', 're.compile("( & )")', 're.compile("{ \'a\' ( }")', 're.compile("( \'a\' } )")',
  're.compile("( \'a\' B <- \'b\' )")', 're.compile("{ \'a\' }}")', 're.compile("a (")', 're.compile("( \'a\' / )")',
  '(function() local t = {} for k in pairs(re) do t[#t + 1] = k end table.sort(t) return table.concat(t, " ") end)()',
}) do add(code) end

return cases
