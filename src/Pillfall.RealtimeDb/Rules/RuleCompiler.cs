using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Rules;

/// <summary>
/// Compiles the part of the hosted rule language our rules use into delegates: literals,
/// auth (null without a verified token; else auth.uid, auth.provider and auth.token's claims), now, root, data, newData, $ variables, snapshot methods (val,
/// child, parent, exists, hasChild, hasChildren, isString, isNumber, isBoolean, getPriority),
/// string length/contains/beginsWith/endsWith/toLowerCase/toUpperCase/replace/matches, regular
/// expression literals (/pattern/, /pattern/i), array literals, ! - * / % + and comparisons,
/// &amp;&amp; || and ?:. The parser is here; what the expressions do as they run is <see cref="RuleOperations"/>'s.
/// </summary>
internal sealed class RuleCompiler
{
    private static readonly HashSet<string> SnapshotMethods =
        ["val", "child", "parent", "exists", "hasChild", "hasChildren", "isString", "isNumber", "isBoolean", "getPriority"];

    private static readonly HashSet<string> StringMethods =
        ["contains", "beginsWith", "endsWith", "toLowerCase", "toUpperCase", "replace", "matches"];

    /// <summary>A rule runs on every write: a pattern that backtracks without end must not hold the writer.</summary>
    private static readonly TimeSpan PatternTimeLimit = TimeSpan.FromMilliseconds(50);

    private static readonly string[] Operators =
        ["===", "!==", "==", "!=", "<=", ">=", "&&", "||", "<", ">", "+", "-", "*", "/", "%", "!", "(", ")", "[", "]", ".", ",", "?", ":"];

    private readonly string _text;
    private readonly IReadOnlySet<string> _wildcards;
    private int _position;

    private RuleCompiler(string text, IReadOnlySet<string> wildcards)
    {
        _text = text;
        _wildcards = wildcards;
    }

    /// <summary>Compiles an expression; a syntax error throws <see cref="FormatException"/>.</summary>
    public static Func<RuleContext, RuleValue> Compile(string text, IReadOnlySet<string> wildcards)
    {
        var compiler = new RuleCompiler(text, wildcards);
        var expression = compiler.Expression();
        compiler.SkipSpace();
        if (compiler._position < text.Length)
        {
            throw compiler.Error("unexpected text");
        }
        return expression;
    }

    private Func<RuleContext, RuleValue> Expression()
    {
        var condition = Binary(0);
        if (!Accept("?"))
        {
            return condition;
        }
        var then = Expression();
        Expect(":");
        var otherwise = Expression();
        return c => condition(c).AsBool ? then(c) : otherwise(c);
    }

    private static readonly string[][] Levels =
    [
        ["||"],
        ["&&"],
        ["===", "!==", "==", "!="],
        ["<=", ">=", "<", ">"],
        ["+", "-"],
        ["*", "/", "%"],
    ];

    private Func<RuleContext, RuleValue> Binary(int level)
    {
        if (level == Levels.Length)
        {
            return Unary();
        }
        var left = Binary(level + 1);
        while (true)
        {
            var op = Levels[level].FirstOrDefault(Accept);
            if (op is null)
            {
                return left;
            }
            var l = left;
            var r = Binary(level + 1);
            left = op switch
            {
                "||" => c => RuleValue.Of(l(c).AsBool || r(c).AsBool),
                "&&" => c => RuleValue.Of(l(c).AsBool && r(c).AsBool),
                "==" or "===" => c => RuleValue.Of(l(c).SameAs(r(c))),
                "!=" or "!==" => c => RuleValue.Of(!l(c).SameAs(r(c))),
                "<" => c => RuleValue.Of(RuleOperations.Compare(l(c), r(c)) < 0),
                "<=" => c => RuleValue.Of(RuleOperations.Compare(l(c), r(c)) <= 0),
                ">" => c => RuleValue.Of(RuleOperations.Compare(l(c), r(c)) > 0),
                ">=" => c => RuleValue.Of(RuleOperations.Compare(l(c), r(c)) >= 0),
                "+" => c => RuleOperations.Add(l(c), r(c)),
                "-" => c => RuleValue.Of(l(c).AsNumber - r(c).AsNumber),
                "*" => c => RuleValue.Of(l(c).AsNumber * r(c).AsNumber),
                "/" => c => RuleValue.Of(l(c).AsNumber / r(c).AsNumber),
                _ => c => RuleValue.Of(l(c).AsNumber % r(c).AsNumber),
            };
        }
    }

    private Func<RuleContext, RuleValue> Unary()
    {
        if (Accept("!"))
        {
            var operand = Unary();
            return c => RuleValue.Of(!operand(c).AsBool);
        }
        if (Accept("-"))
        {
            var operand = Unary();
            return c => RuleValue.Of(-operand(c).AsNumber);
        }
        return Postfix();
    }

    private Func<RuleContext, RuleValue> Postfix()
    {
        var target = Primary();
        while (Accept("."))
        {
            var name = Identifier() ?? throw Error("expected a name after '.'");
            var on = target;
            if (Accept("("))
            {
                if (!SnapshotMethods.Contains(name) && !StringMethods.Contains(name))
                {
                    throw Error($"unknown method '{name}'");
                }
                var args = ListUntil(")");
                target = c =>
                {
                    var self = on(c);
                    return RuleOperations.Call(self, name, RuleOperations.Each(args, c));
                };
            }
            else
            {
                // A member of null (auth.uid without a token) is an error at run time, so such a rule denies.
                target = c => on(c) is var value && value.Kind == RuleValueKind.Map
                    ? value.Member(name)
                    : name == "length"
                        ? RuleValue.Of(value.AsString.Length)
                        : throw new RuleEvaluationException($"no property '{name}'");
            }
        }
        return target;
    }

    /// <summary>Expressions separated by commas up to <paramref name="close"/>: call arguments or array items.</summary>
    private Func<RuleContext, RuleValue>[] ListUntil(string close)
    {
        var items = new List<Func<RuleContext, RuleValue>>();
        if (!Accept(close))
        {
            do
            {
                items.Add(Expression());
            }
            while (Accept(","));
            Expect(close);
        }
        return [.. items];
    }

    private Func<RuleContext, RuleValue> Primary()
    {
        SkipSpace();
        if (_position >= _text.Length)
        {
            throw Error("unexpected end");
        }
        var c = _text[_position];
        if (Accept("("))
        {
            var inner = Expression();
            Expect(")");
            return inner;
        }
        if (Accept("["))
        {
            var all = ListUntil("]");
            return ctx => RuleValue.Of(RuleOperations.Each(all, ctx));
        }
        if (c == '/')
        {
            // In operand position a slash opens a regular expression; elsewhere it divides.
            var pattern = RuleValue.Of(RegexLiteral());
            return _ => pattern;
        }
        if (c is '\'' or '"')
        {
            var text = StringLiteral();
            var value = RuleValue.Of(text);
            return _ => value;
        }
        if (char.IsAsciiDigit(c))
        {
            var value = RuleValue.Of(NumberLiteral());
            return _ => value;
        }
        var name = Identifier() ?? throw Error($"unexpected '{c}'");
        switch (name)
        {
            case "true":
                return _ => RuleValue.True;
            case "false":
                return _ => RuleValue.False;
            case "null":
                return _ => RuleValue.Null;
            case "auth":
                return ctx => ctx.Auth;
            case "now":
                return ctx => RuleValue.Of(ctx.Now);
            case "root":
                return ctx => RuleValue.Of(ctx.Root);
            case "data":
                return ctx => RuleValue.Of(ctx.Data);
            case "newData":
                return ctx => RuleValue.Of(ctx.NewData);
        }
        if (name.StartsWith('$') && _wildcards.Contains(name))
        {
            return ctx => RuleValue.Of(ctx.Wildcards[name]);
        }
        throw Error($"unknown variable '{name}'");
    }

    private void SkipSpace()
    {
        while (_position < _text.Length && char.IsWhiteSpace(_text[_position]))
        {
            _position++;
        }
    }

    private bool Accept(string op)
    {
        SkipSpace();
        if (string.CompareOrdinal(_text, _position, op, 0, op.Length) != 0)
        {
            return false;
        }
        // Take the longest operator there: "=" must not read as the start of "==", nor "<" of "<=".
        var longest = Operators.First(o => string.CompareOrdinal(_text, _position, o, 0, o.Length) == 0);
        if (longest != op)
        {
            return false;
        }
        _position += op.Length;
        return true;
    }

    private void Expect(string op)
    {
        if (!Accept(op))
        {
            throw Error($"expected '{op}'");
        }
    }

    private string? Identifier()
    {
        SkipSpace();
        var start = _position;
        while (_position < _text.Length && (char.IsAsciiLetterOrDigit(_text[_position]) || _text[_position] is '_' or '$'))
        {
            if (_position == start && char.IsAsciiDigit(_text[_position]))
            {
                break;
            }
            _position++;
        }
        return _position > start ? _text[start.._position] : null;
    }

    private double NumberLiteral()
    {
        var start = _position;
        while (_position < _text.Length && (char.IsAsciiDigit(_text[_position]) || _text[_position] == '.'))
        {
            _position++;
        }
        if (!double.TryParse(_text.AsSpan(start, _position - start), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value))
        {
            throw Error("bad number");
        }
        return value;
    }

    /// <summary>/pattern/flags: "\/" stands for a slash inside; the one flag is i (ignore case).</summary>
    private Regex RegexLiteral()
    {
        var start = ++_position;
        var pattern = new StringBuilder();
        var inClass = false;
        while (_position < _text.Length && (_text[_position] != '/' || inClass))
        {
            var c = _text[_position++];
            if (c == '\\' && _position < _text.Length)
            {
                var escaped = _text[_position++];
                pattern.Append(escaped == '/' ? "/" : "\\" + escaped);
                continue;
            }
            inClass = c == '[' || (inClass && c != ']');
            // "$" ends the text, as in the hosted rules; in .NET it would also match before a final line break.
            pattern.Append(c == '$' && !inClass ? "\\z" : c.ToString());
        }
        if (_position >= _text.Length)
        {
            _position = start;
            throw Error("unterminated regular expression");
        }
        _position++;
        var options = RegexOptions.CultureInvariant;
        while (_position < _text.Length && char.IsAsciiLetter(_text[_position]))
        {
            options |= _text[_position++] == 'i' ? RegexOptions.IgnoreCase : throw Error("unknown regular expression flag");
        }
        try
        {
            return new Regex(pattern.ToString(), options, PatternTimeLimit);
        }
        catch (ArgumentException e)
        {
            throw Error("bad regular expression: " + e.Message);
        }
    }

    private string StringLiteral()
    {
        var quote = _text[_position++];
        var text = new StringBuilder();
        while (_position < _text.Length && _text[_position] != quote)
        {
            var c = _text[_position++];
            if (c == '\\' && _position < _text.Length)
            {
                c = _text[_position++] switch
                {
                    'n' => '\n',
                    't' => '\t',
                    'r' => '\r',
                    var other => other,
                };
            }
            text.Append(c);
        }
        if (_position >= _text.Length)
        {
            throw Error("unterminated string");
        }
        _position++;
        return text.ToString();
    }

    private FormatException Error(string what) => new($"{what} at character {_position + 1} of \"{_text}\"");
}
