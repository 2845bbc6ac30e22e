using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quorrel.Game.Config;

/// <summary>
/// A record type of a table: plain public fields, listed once in declaration order by <see cref="fields"/>.
/// The import, the exports and the key comparer all work through that list, never through reflection order.
/// </summary>
public interface IConfigRecord<TSelf> where TSelf : class, IConfigRecord<TSelf>, new()
{
    static abstract IReadOnlyList<RecordField<TSelf>> fields { get; }
}

/// <summary>One field of a record type: its name, its type and how to read and write it.</summary>
public abstract class RecordField<T> where T : class
{
    private protected RecordField(string name, Type type)
    {
        this.name = name;
        this.type = type;
    }

    public string name { get; }
    public Type type { get; }

    public abstract object? GetValue(T record);

    /// <summary>Sets the field; a value of another type is a caller's error.</summary>
    public abstract void SetValue(T record, object? value);

    /// <summary>Natural three-way order of this field's values on two records.</summary>
    public abstract int CompareValues(T x, T y);

    /// <summary>The value's text in the CSV export; the import reads it back.</summary>
    public abstract string ToText(T record);

    internal abstract void WriteJson(Utf8JsonWriter writer, T record);

    /// <summary>Reads the current token into the field; false when the token is of the wrong kind.</summary>
    internal abstract bool ReadJson(ref Utf8JsonReader reader, T record);

    /// <summary>
    /// The JSON text of one CSV cell for this field, or null with the reason when the cell cannot be one.
    /// An empty cell stands for the field's default.
    /// </summary>
    internal abstract string? CellToJson(string cell, out string? problem);

    public static RecordField<T> Int(string name, Func<T, int> get, Action<T, int> set) => new IntField(name, get, set);
    public static RecordField<T> Float(string name, Func<T, float> get, Action<T, float> set) => new FloatField(name, get, set);
    public static RecordField<T> Bool(string name, Func<T, bool> get, Action<T, bool> set) => new BoolField(name, get, set);
    public static RecordField<T> String(string name, Func<T, string> get, Action<T, string> set) => new StringField(name, get, set);

    private protected string WrongType(object? value) =>
        $"field '{name}' holds {type.Name}, not {(value is null ? "null" : value.GetType().Name)}";

    // Reads a cell as exactly one JSON value, so "1,2" or "1 x" can never slip into a number field.
    private static bool ReadSingleValue(string cell, out JsonTokenType token, out int intValue, out float floatValue, out bool isInt)
    {
        token = JsonTokenType.None;
        intValue = 0;
        floatValue = 0;
        isInt = false;
        var bytes = Encoding.UTF8.GetBytes(cell);
        var reader = new Utf8JsonReader(bytes);
        try
        {
            if (!reader.Read()) return false;
            token = reader.TokenType;
            if (token == JsonTokenType.Number)
            {
                isInt = reader.TryGetInt32(out intValue);
                if (!reader.TryGetSingle(out floatValue) || !float.IsFinite(floatValue)) return false;
            }
            return !reader.Read();
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private sealed class IntField(string name, Func<T, int> get, Action<T, int> set) : RecordField<T>(name, typeof(int))
    {
        public override object? GetValue(T record) => get(record);
        public override void SetValue(T record, object? value) => set(record, value is int v ? v : throw new ArgumentException(WrongType(value), nameof(value)));
        public override int CompareValues(T x, T y) => get(x).CompareTo(get(y));
        public override string ToText(T record) => get(record).ToString(CultureInfo.InvariantCulture);
        internal override void WriteJson(Utf8JsonWriter writer, T record) => writer.WriteNumber(name, get(record));

        internal override bool ReadJson(ref Utf8JsonReader reader, T record)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int v)) return false;
            set(record, v);
            return true;
        }

        internal override string? CellToJson(string cell, out string? problem)
        {
            problem = null;
            if (cell.Length == 0) return "0";
            if (ReadSingleValue(cell, out var token, out _, out _, out bool isInt) && token == JsonTokenType.Number && isInt) return cell;
            problem = $"'{cell}' is not a whole number for {name}";
            return null;
        }
    }

    private sealed class FloatField(string name, Func<T, float> get, Action<T, float> set) : RecordField<T>(name, typeof(float))
    {
        public override object? GetValue(T record) => get(record);
        public override void SetValue(T record, object? value) => set(record, value is float v ? v : throw new ArgumentException(WrongType(value), nameof(value)));
        public override int CompareValues(T x, T y) => get(x).CompareTo(get(y));
        public override string ToText(T record) => get(record).ToString(CultureInfo.InvariantCulture);
        internal override void WriteJson(Utf8JsonWriter writer, T record) => writer.WriteNumber(name, get(record));

        internal override bool ReadJson(ref Utf8JsonReader reader, T record)
        {
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float v) || !float.IsFinite(v)) return false;
            set(record, v);
            return true;
        }

        internal override string? CellToJson(string cell, out string? problem)
        {
            problem = null;
            if (cell.Length == 0) return "0";
            if (ReadSingleValue(cell, out var token, out _, out _, out _) && token == JsonTokenType.Number) return cell;
            problem = $"'{cell}' is not a number for {name}";
            return null;
        }
    }

    private sealed class BoolField(string name, Func<T, bool> get, Action<T, bool> set) : RecordField<T>(name, typeof(bool))
    {
        public override object? GetValue(T record) => get(record);
        public override void SetValue(T record, object? value) => set(record, value is bool v ? v : throw new ArgumentException(WrongType(value), nameof(value)));
        public override int CompareValues(T x, T y) => get(x).CompareTo(get(y));
        public override string ToText(T record) => get(record) ? "true" : "false";
        internal override void WriteJson(Utf8JsonWriter writer, T record) => writer.WriteBoolean(name, get(record));

        internal override bool ReadJson(ref Utf8JsonReader reader, T record)
        {
            if (reader.TokenType is not (JsonTokenType.True or JsonTokenType.False)) return false;
            set(record, reader.TokenType == JsonTokenType.True);
            return true;
        }

        internal override string? CellToJson(string cell, out string? problem)
        {
            problem = null;
            // An empty cell is the default, as for numbers.
            if (cell.Length == 0) return "false";
            if (ReadSingleValue(cell, out var token, out _, out _, out _) && token is JsonTokenType.True or JsonTokenType.False) return cell;
            problem = $"'{cell}' is not true or false for {name}";
            return null;
        }
    }

    private sealed class StringField(string name, Func<T, string> get, Action<T, string> set) : RecordField<T>(name, typeof(string))
    {
        public override object? GetValue(T record) => get(record);

        public override void SetValue(T record, object? value)
        {
            if (value is not (string or null)) throw new ArgumentException(WrongType(value), nameof(value));
            set(record, (string)value!);
        }

        public override int CompareValues(T x, T y)
        {
            string? a = get(x), b = get(y);
            if (a is null || b is null) return a is not null ? 1 : b is not null ? -1 : 0;
            return string.CompareOrdinal(a, b);
        }

        public override string ToText(T record) => get(record) ?? "";

        internal override void WriteJson(Utf8JsonWriter writer, T record) => writer.WriteString(name, get(record));

        internal override bool ReadJson(ref Utf8JsonReader reader, T record)
        {
            if (reader.TokenType == JsonTokenType.Null) { set(record, ""); return true; }
            if (reader.TokenType != JsonTokenType.String) return false;
            set(record, reader.GetString()!);
            return true;
        }

        // The cell goes in as an escaped JSON string: a quote, a backslash or a "," in it stays text.
        internal override string? CellToJson(string cell, out string? problem)
        {
            problem = null;
            return "\"" + JsonEncodedText.Encode(cell).ToString() + "\"";
        }
    }
}
