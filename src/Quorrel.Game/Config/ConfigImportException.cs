namespace Quorrel.Game.Config;

/// <summary>
/// A CSV row that does not read as a record. <see cref="line"/> counts the header as line 1;
/// <see cref="column"/> is the 1-based CSV column.
/// </summary>
public sealed class ConfigImportException(string table, int line, int column, string problem)
    : FormatException($"{table}: line {line}, column {column}: {problem}")
{
    public string table { get; } = table;
    public int line { get; } = line;
    public int column { get; } = column;
    public string problem { get; } = problem;
}

/// <summary>A table asset whose JSON does not read as a table of the expected record type.</summary>
public sealed class ConfigFormatException(string message, Exception? inner = null) : FormatException(message, inner);
