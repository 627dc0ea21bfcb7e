namespace Aquarium.Tests.Lua;

public sealed class LpegModuleTests : ModuleTestBase
{
    private const string Prelude = "local P, S, R, V, C, Cc, Ct, Cs, Cp, Cg = lpeg.P, lpeg.S, lpeg.R, lpeg.V, lpeg.C, lpeg.Cc, lpeg.Ct, lpeg.Cs, lpeg.Cp, lpeg.Cg\n";

    [Theory]
    [InlineData("return lpeg.match(P'hello', 'hello world')", 6L)]
    [InlineData("return lpeg.match(P'hello', 'say hello') == nil", true)]
    [InlineData("return lpeg.match(P(3), 'abcd')", 4L)]
    [InlineData("return lpeg.match(P(-1), '') .. ',' .. tostring(lpeg.match(P(-1), 'x'))", "1,nil")]
    [InlineData("return lpeg.match(R'az'^1, 'abc1')", 4L)]
    [InlineData("return lpeg.match(S'+-'^-1 * R'09'^1, '-42x')", 4L)]
    [InlineData("return lpeg.match(P'a' + P'b', 'b')", 2L)]
    [InlineData("return lpeg.match((1 - P',')^0, 'ab,c')", 3L)]
    [InlineData("return lpeg.match(#P'a' * 1, 'ab') .. tostring(lpeg.match(#P'a', 'b'))", "2nil")]
    [InlineData("return lpeg.match(-P'a' * 1, 'b')", 2L)]
    [InlineData("return lpeg.match(C(R'az'^1), '  word', 3)", "word")]
    [InlineData("return lpeg.match(C(R'az'^1), 'tail', -2)", "il")]
    [InlineData("local a, b = lpeg.match(C(P'x') * C(P'y'), 'xy') return a .. b", "xy")]
    [InlineData("return select('#', lpeg.match(Cc(1, 2, 3), ''))", 3L)]
    [InlineData("return lpeg.match(Cp() * P'ab' * Cp(), 'ab') ", 1L)]
    [InlineData("return table.concat(lpeg.match(Ct((C(R'az'^1) + 1)^0), 'a1bc2d'), ',')", "a,bc,d")]
    [InlineData("local t = lpeg.match(Ct(Cg(C(R'az'^1), 'key') * '=' * Cg(C(R'09'^1), 'value')), 'x=12') return t.key .. t.value", "x12")]
    [InlineData("return lpeg.match(Cs((P'cat' / 'dog' + 1)^0), 'a cat and a cat')", "a dog and a dog")]
    [InlineData("return lpeg.match(C(R'09'^1) / tonumber, '123') + 1", 124L)]
    [InlineData("return lpeg.match(C(R'az'^1) / {yes = true}, 'yes')", true)]
    [InlineData("return lpeg.match((C(1) * C(1)) / '%2%1[%0]', 'ab')", "ba[ab]")]
    [InlineData("return lpeg.match((C(1) * C(1)) / 2, 'ab')", "b")]
    [InlineData("return lpeg.match(P'x':match('x') and P'y', 'y')", 2L)]
    [InlineData("return lpeg.type(P'a') .. tostring(lpeg.type('a'))", "patternnil")]
    [InlineData("return lpeg.match(lpeg.Cf(C(R'09'^1) / tonumber * (',' * C(R'09'^1) / tonumber)^0, function(a, b) return a + b end), '1,2,30')", 33L)]
    [InlineData("local t = lpeg.Cf(Ct'' * Cg(C(R'az'^1) * '=' * C(R'az'^1) * P','^-1)^0, rawset) local r = lpeg.match(t, 'a=x,b=y') return r.a .. r.b", "xy")]
    [InlineData("local p = lpeg.Cmt(C(R'09'^1), function(s, i, n) return i + tonumber(n), 'skipped ' .. n end) return lpeg.match(p * C(1), '2abc')", "skipped 2")]
    [InlineData("local p = lpeg.Cmt(P'x', function(s, i) return false end) + P'x' * Cc('plain') return lpeg.match(p, 'x')", "plain")]
    [InlineData("local p = lpeg.Cmt(P'ab', function(s, i) return true end) * Cp() return lpeg.match(p, 'abc')", 3L)]
    [InlineData("local l = lpeg.locale() return lpeg.match(C(l.alpha^1) * l.space^1 * C(l.digit^1), 'abc  42')", "abc")]
    public void Lpeg_PatternsAndCaptures(string code, object expected)
    {
        Assert.Equal(expected, Eval("lpeg", Prelude + code));
    }

    [Fact]
    public void Lpeg_Grammar_ParsesNestedArithmetic()
    {
        object? result = Eval("lpeg", Prelude + """
            local space = S' \t'^0
            local number = C(P'-'^-1 * R'09'^1) / tonumber * space
            local function op(c) return P(c) * space end
            local function fold(t)
              local acc = t[1]
              for i = 2, #t, 2 do
                local o, v = t[i], t[i + 1]
                if o == '+' then acc = acc + v elseif o == '-' then acc = acc - v
                elseif o == '*' then acc = acc * v else acc = acc // v end
              end
              return acc
            end
            local G = P{ 'Exp',
              Exp = Ct(V'Term' * (C(S'+-') * space * V'Term')^0) / fold,
              Term = Ct(V'Factor' * (C(S'*/') * space * V'Factor')^0) / fold,
              Factor = number + op'(' * V'Exp' * op')',
            }
            return lpeg.match(space * G * -1, ' 2 + 3 * (4 - 1) - 10 / 5 ')
            """);
        Assert.Equal(9L, result);
    }

    [Theory]
    [InlineData("lpeg.match(P{ 'A', A = V'A' * 'a' }, 'aaa')", "rule 'A' may be left recursive")]
    [InlineData("lpeg.match(V'missing', 'x')", "used outside a grammar")]
    [InlineData("lpeg.match(Cs(C(1) / function() return {} end), 'x')", "invalid replacement value (a table)")]
    [InlineData("lpeg.match(C(1) / function() error('in capture', 0) end, 'x')", "in capture")]
    [InlineData("lpeg.P(nil)", "lpeg-pattern expected, got nil")]
    public void Lpeg_Misuse_RaisesLuaError(string statement, string expected)
    {
        object? message = Eval("lpeg", Prelude + $"local ok, e = pcall(function() return {statement} end) return e");
        Assert.Contains(expected, Assert.IsType<string>(message));
    }
}
