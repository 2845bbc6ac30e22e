using System.Text;

namespace Quorrel.Engine;

/// <summary>A command line the user got wrong: the message is one line naming what and why.</summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>
/// A command's options, one row each: how the option is written, what value it takes, what it does and its
/// line of help. The same rows read the command line, print --help and write the manual page, so an option
/// added here is documented everywhere at once. "--opt=value" and "--opt value" are the same; "--" ends the
/// options (every word after it is an argument, even one starting with a dash).
/// </summary>
public sealed class OptionTable<T>
{
    public enum Takes { Nothing, One, Two, Optional }

    public sealed class Row
    {
        public required string name;
        public string? alias;
        /// <summary>The value's name as the help shows it ("N", "FILE SIZE", "PAGE"); null for a switch.</summary>
        public string? value;
        public Takes takes;
        /// <summary>Needed on every run of the command (shown bare in the synopsis, not in brackets).</summary>
        public bool required;
        public required Func<string> help;
        public required Action<T, string?[]> apply;

        /// <summary>"--seed N", "--gallery [PAGE]", "-h, --help".</summary>
        public string Spelling(bool withAlias = true)
        {
            string v = value is null ? "" : takes == Takes.Optional ? $" [{value}]" : $" {value}";
            return (withAlias && alias is not null ? alias + ", " : "") + name + v;
        }
    }

    private readonly List<Row> _rows = [];
    public IReadOnlyList<Row> rows => _rows;

    public OptionTable<T> Switch(string name, string help, Action<T> apply, string? alias = null) =>
        Add(new Row { name = name, alias = alias, takes = Takes.Nothing, help = () => help, apply = (t, _) => apply(t) });

    public OptionTable<T> Value(string name, string value, string help, Action<T, string> apply, bool required = false) =>
        Add(new Row { name = name, value = value, takes = Takes.One, required = required, help = () => help, apply = (t, v) => apply(t, v[0]!) });

    public OptionTable<T> Values(string name, string value, string help, Action<T, string, string> apply) =>
        Add(new Row { name = name, value = value, takes = Takes.Two, help = () => help, apply = (t, v) => apply(t, v[0]!, v[1]!) });

    /// <summary>An option whose value may be left out (the next word is taken unless it is another option).</summary>
    public OptionTable<T> Optional(string name, string value, Func<string> help, Action<T, string?> apply) =>
        Add(new Row { name = name, value = value, takes = Takes.Optional, help = help, apply = (t, v) => apply(t, v[0]) });

    public OptionTable<T> Add(Row row)
    {
        if (_rows.Any(r => r.name == row.name || (row.alias is not null && r.alias == row.alias)))
            throw new ArgumentException($"option {row.name} is in the table twice");
        _rows.Add(row);
        return this;
    }

    private Row? Find(string word) => _rows.Find(r => r.name == word || r.alias == word);

    /// <summary>
    /// Applies the options in <paramref name="args"/> to <paramref name="target"/> in order; the other words go
    /// to <paramref name="argument"/>, or are refused when the command takes none.
    /// </summary>
    public void Parse(IReadOnlyList<string> args, T target, Action<T, string>? argument = null)
    {
        bool optionsEnded = false;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (!optionsEnded && a == "--") { optionsEnded = true; continue; }
            if (optionsEnded || !a.StartsWith('-') || a == "-")
            {
                if (argument is null) throw new UsageException($"unexpected argument '{a}'");
                argument(target, a);
                continue;
            }
            string name = a;
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = a[..eq];
                inline = a[(eq + 1)..];
            }
            var row = Find(name) ?? throw new UsageException($"unknown option {name}");
            string?[] values = new string?[row.takes == Takes.Two ? 2 : 1];
            int next = 0;
            if (inline is not null)
            {
                if (row.takes == Takes.Nothing) throw new UsageException($"option {name} takes no value");
                values[next++] = inline;
            }
            // A separate value is the next word, unless that is another option: "--seed --frames 5" lacks the seed.
            bool NextIsValue() => i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            switch (row.takes)
            {
                case Takes.One:
                case Takes.Two:
                    for (; next < values.Length; next++)
                    {
                        if (!NextIsValue()) throw new UsageException($"option {name} needs a value");
                        values[next] = args[++i];
                    }
                    break;
                case Takes.Optional:
                    if (next == 0 && NextIsValue()) values[0] = args[++i];
                    break;
            }
            row.apply(target, values);
        }
    }

    /// <summary>The options as --help lists them: the spelling in a column, the help wrapped beside it.</summary>
    public string Help(int width = 80, int column = 21)
    {
        var sb = new StringBuilder();
        foreach (var r in _rows)
        {
            string left = "  " + r.Spelling();
            AppendWrapped(sb, left, r.help(), width, column);
        }
        return sb.ToString().TrimEnd('\n');
    }

    /// <summary>The options in brackets for a synopsis ("[--runs N] [--seed S] --out DIR").</summary>
    public string Synopsis(params string[] leaveOut) =>
        string.Join(' ', _rows.Where(r => !leaveOut.Contains(r.name)).Select(r => r.required ? r.Spelling(false) : $"[{r.Spelling(false)}]"));

    /// <summary>The options as a manual page lists them (man(7) tagged paragraphs).</summary>
    public string Roff()
    {
        var sb = new StringBuilder();
        foreach (var r in _rows)
        {
            sb.Append(".TP\n");
            string v = r.value is null ? "" : r.takes == Takes.Optional ? $" [\\fI{Man.Escape(r.value)}\\fR]" : $" \\fI{Man.Escape(r.value)}\\fR";
            sb.Append(r.alias is not null ? $"\\fB{Man.Escape(r.alias)}\\fR, " : "").Append($"\\fB{Man.Escape(r.name)}\\fR{v}\n");
            sb.Append(Man.Paragraph(r.help()));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Writes <paramref name="left"/> then <paramref name="text"/> wrapped to <paramref name="width"/>, its lines
    /// starting at <paramref name="column"/> (on the next line when the left part is too wide), lines after the
    /// first <paramref name="hang"/> further in. A line break in the text is kept.
    /// </summary>
    public static void AppendWrapped(StringBuilder sb, string left, string text, int width, int column, int gap = 2, int hang = 0)
    {
        string indent = new(' ', column + hang);
        string line = left.Length + gap > column ? left + new string(' ', gap) : left.PadRight(column);
        if (left.Length > column + 12)
        {
            sb.Append(left).Append('\n');
            line = indent;
        }
        bool lineHasWord = false;
        foreach (string paragraph in text.Split('\n'))
        {
            foreach (string word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (lineHasWord && line.Length + 1 + word.Length > width)
                {
                    sb.Append(line).Append('\n');
                    line = indent;
                    lineHasWord = false;
                }
                line += (lineHasWord ? " " : "") + word;
                lineHasWord = true;
            }
            sb.Append(line.TrimEnd()).Append('\n');
            line = indent;
            lineHasWord = false;
        }
    }
}

/// <summary>Writing man(7) text.</summary>
public static class Man
{
    public static string Escape(string s) => s.Replace("\\", "\\e").Replace("-", "\\-");

    /// <summary>Text as paragraph lines: each line of the text its own line, none read as a request.</summary>
    public static string Paragraph(string text)
    {
        var sb = new StringBuilder();
        bool first = true;
        foreach (string line in text.Split('\n'))
        {
            if (!first) sb.Append(".br\n");
            first = false;
            string l = Escape(line.Trim());
            if (l.StartsWith('.') || l.StartsWith('\'')) l = "\\&" + l;
            sb.Append(l).Append('\n');
        }
        return sb.ToString();
    }
}
