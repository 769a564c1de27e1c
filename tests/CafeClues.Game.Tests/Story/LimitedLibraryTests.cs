/*
 * Evaluates Lua expressions that compare a library call with its expected result, then makes
 * faulty calls that must fail with a given message. The first test runs its rows through Run and
 * needs the Lua value true; the second uses TryRun and reads the error log. Each row gets a new
 * interpreter and a new log, so rows cannot affect one another and new ones can be added in any
 * order.
 */
using CafeClues.Game.Story;

namespace CafeClues.Game.Tests.Story;

/// <summary>The bounded string and table functions still behave as Lua's.</summary>
public class LimitedLibraryTests
{
    /// <summary>
    /// The first test only adds these lines to its failure text, while the second takes its verdict
    /// from them.
    /// </summary>
    private readonly List<string> _errors = new();

    /// <summary>
    /// Prints are dropped, as no row here looks at them. The budget is far above what these short
    /// expressions need.
    /// </summary>
    private StoryInterpreter Create() => new(1_000_000, _ => { }, _errors.Add);

    /// <summary>
    /// Comparing a call keeps only its first result, so select reaches the later ones: select(2,
    /// ...) of a find is the end position. A start one past the end still matches an empty pattern
    /// ('abc' at 4), but 10 gives nil. An empty pattern matches before each character and at the
    /// end, hence 4 matches in 'abc' and '-a-b-c-'. In the insert row the list becomes 0,1,2,3 and
    /// the removed 0 is appended, giving '0,1,2,30'. In the last row, C# and then Lua each strip
    /// one level of backslashes, which leaves "a\"b" as the expected %q text.
    /// </summary>
    [Theory]
    // find: plain and with patterns, anchors, init, captures and positions
    [InlineData("string.find('hello world', 'o w') == 5")]
    [InlineData("select(2, string.find('hello world', 'o w')) == 7")]
    [InlineData("string.find('a.b', '.', 1, true) == 2 and string.find('a+b', '+', 1, true) == 2")]
    [InlineData("string.find('abc', 'b', -1) == nil and string.find('abc', 'c', -1) == 3")]
    [InlineData("string.find('abc', '', 10) == nil and string.find('abc', '', 4) == 4")]
    [InlineData("string.find('abc', '^b') == nil and string.find('abc', '^a') == 1")]
    [InlineData("select(3, string.find('key = value', '(%w+)%s*=%s*(%w+)')) == 'key'")]
    [InlineData("select(4, string.find('key = value', '(%w+)%s*=%s*(%w+)')) == 'value'")]
    [InlineData("string.find(12345, 34) == 3")]
    // match: classes, sets, quantifiers, end anchor, position and back-references, balance and frontier
    [InlineData("string.match('  trim me  ', '^%s*(.-)%s*$') == 'trim me'")]
    [InlineData("string.match('2026-12-24', '(%d+)-(%d+)-(%d+)') == '2026'")]
    [InlineData("select(3, string.match('2026-12-24', '(%d+)-(%d+)-(%d+)')) == '24'")]
    [InlineData("string.match('abc', '()b()') == 2 and select(2, string.match('abc', '()b()')) == 3")]
    [InlineData("string.match('say \"hi\" now', '([\"\\'])(.-)%1') == '\"'")]
    [InlineData("string.match('f(a(b)c) d', '%b()') == '(a(b)c)'")]
    [InlineData("string.match('THE (quick) fox', '%f[%a]%a+') == 'THE'")]
    [InlineData("string.match('x = 10', '[%a_][%w_]*') == 'x' and string.match('a-b', '[a%-]+') == 'a-'")]
    [InlineData("string.match('aaab', 'a-b') == 'aaab' and string.match('aaab', 'a*') == 'aaa' and string.match('b', 'a?b') == 'b'")]
    [InlineData("string.match('hello', '[^aeiou]+') == 'h' and string.match('HeLLo', '%u%u') == 'LL'")]
    [InlineData("string.match('0x1F', '%x+', 3) == '1F' and string.match('a.b', '%.') == '.'")]
    [InlineData("string.match('end$', '%$') == '$' and string.match('a$b', 'a$') == nil and string.match('ba', 'a$') == 'a'")]
    [InlineData("string.match('no digits', '%d') == nil")]
    // gmatch and gsub: iteration, empty matches, replacements by string, table and function, counts
    [InlineData("(function() local t = {} for k, v in string.gmatch('a=1, b=2', '(%w+)=(%w+)') do t[#t + 1] = k .. v end return table.concat(t, ';') end)() == 'a1;b2'")]
    [InlineData("(function() local n = 0 for w in ('one two  three'):gmatch('%a+') do n = n + 1 end return n end)() == 3")]
    [InlineData("(function() local n = 0 for w in ('abc'):gmatch('') do n = n + 1 end return n end)() == 4")]
    [InlineData("string.gsub('hello world', 'o', '0') == 'hell0 w0rld' and select(2, string.gsub('hello world', 'o', '0')) == 2")]
    [InlineData("string.gsub('hello world', '(%w+)', '<%1>') == '<hello> <world>'")]
    [InlineData("string.gsub('abc', '%w', '%0%0') == 'aabbcc' and string.gsub('abc', '', '-') == '-a-b-c-'")]
    [InlineData("string.gsub('$name is $age', '%$(%w+)', { name = 'Mia', age = 30 }) == 'Mia is 30'")]
    [InlineData("string.gsub('$name $none', '%$(%w+)', { name = 'Mia' }) == 'Mia $none'")]
    [InlineData("string.gsub('1 2 3', '%d', function(d) return d * 2 end) == '2 4 6'")]
    [InlineData("string.gsub('a b c', '%a', 'x', 2) == 'x x c' and string.gsub('aaa', '^a', 'b') == 'baa'")]
    [InlineData("string.gsub('100%', '%%', ' percent') == '100 percent' and string.gsub('x', 'x', '%%') == '%'")]
    // bounded table and string functions below their limits
    [InlineData("string.rep('ab', 3, ',') == 'ab,ab,ab' and string.rep('x', 0) == '' and string.rep('', 5) == ''")]
    [InlineData("select('#', unpack({ 1, 2, 3 })) == 3 and select('#', table.unpack({ 1, 2, 3 }, 2)) == 2 and select('#', unpack({}, 1, 3)) == 3")]
    [InlineData("table.concat({ 1, 'b', 3 }, '-') == '1-b-3' and table.concat({ 'a', 'b', 'c' }, '', 2, 3) == 'bc' and table.concat({}) == ''")]
    [InlineData("(function() local t = { 5, 2, 8, 1 } table.sort(t) return table.concat(t, ',') end)() == '1,2,5,8'")]
    [InlineData("(function() local t = { 5, 2, 8, 1 } table.sort(t, function(a, b) return a > b end) return table.concat(t, ',') end)() == '8,5,2,1'")]
    [InlineData("(function() local t = { 'pear', 'apple', 'fig' } table.sort(t) return table.concat(t, ',') end)() == 'apple,fig,pear'")]
    [InlineData("(function() local t = { 1, 2 } table.insert(t, 1, 0) table.insert(t, 3) return table.concat(t, ',') .. table.remove(t, 1) end)() == '0,1,2,30'")]
    [InlineData("string.byte('ABC', 1, -1) == 65 and select('#', string.byte('ABC', 1, -1)) == 3")]
    [InlineData("string.format('%5.1f|%-3d|%s|%q', 3.14159, 7, 'x', 'a\"b') == '  3.1|7  |x|\"a\\\\\"b\"'")]
    public void Library_function_behaves_as_in_lua(string expression)
    {
        var interpreter = Create();

        // The row becomes the operand of "return", so it has to be one expression; the rows that
        // need loops or local variables call an inline function.
        var result = interpreter.Run("return " + expression, "probe");

        // Rows joined with "and" give one result for all their parts, so the message repeats the
        // expression to help find the part that failed.
        Assert.True(result.Boolean, expression + " " + string.Join(" | ", _errors));
    }

    /// <summary>
    /// The rows are valid Lua syntax, so they compile and fail only when the library function looks
    /// at its arguments. In '(a)%2', for example, the pattern has a single capture, so the
    /// reference to a second one is an error. The fragments are parts of the message, which leaves
    /// its wording around them free.
    /// </summary>
    [Theory]
    [InlineData("string.find('a', '%')", "malformed pattern (ends with '%')")]
    [InlineData("string.find('a', '[a')", "malformed pattern (missing ']')")]
    [InlineData("string.match('a', '(a')", "unfinished capture")]
    [InlineData("string.match('a', 'a)')", "invalid pattern capture")]
    [InlineData("string.match('aa', '(a)%2')", "invalid capture index %2")]
    [InlineData("string.gsub('a', 'a', '%9')", "invalid capture index")]
    [InlineData("string.gsub('a', 'a', '%x')", "invalid use of '%' in replacement string")]
    [InlineData("string.gsub('a', 'a', true)", "string/function/table expected")]
    [InlineData("string.format('%100d', 1)", "invalid format")]
    [InlineData("table.sort({ 1, 'x' })", "attempt to compare")]
    public void Misuse_is_a_script_error_with_its_place(string call, string fragment)
    {
        var interpreter = Create();

        Assert.False(interpreter.TryRun("local a = 1\n" + call, "probe"));

        // Exactly one entry is allowed, so an error logged twice on its way out also fails the
        // test.
        var error = Assert.Single(_errors);
        Assert.Contains("probe:(2,", error);
        Assert.Contains(fragment, error);
    }
}
