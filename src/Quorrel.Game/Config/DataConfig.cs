using System.Text;
using System.Text.Json;

namespace Quorrel.Game.Config;

/// <summary>
/// A table of records of one type, kept in table order (ascending id when built by the import).
/// The game reads it; the import and the exports serve the authoring tools.
/// </summary>
public class DataConfig<T> : DataBaseConfig where T : class, IConfigRecord<T>, new()
{
    private static readonly JsonWriterOptions WriterOptions = new() { Indented = true, NewLine = "\n" };

    private int versionConfig;
    public List<T> records = new();

    /// <summary>The key comparer; set by <see cref="AddKeySort"/> whenever the table is built or loaded.</summary>
    public ConfigCompare<T>? icompare { get; private set; }

    public virtual void AddKeySort() => OnAddKeySort(new ConfigComparePrimaryKey<T>("id"));

    public void OnAddKeySort(ConfigCompare<T> compare_) => icompare = compare_;

    public int GetVersionConfig() => versionConfig;

    public void SetVersionConfig(int versionConfig_) => versionConfig = versionConfig_;

    /// <summary>The live list, not a copy.</summary>
    public List<T> GetAllRecords() => records;

    /// <summary>Binary search by key (the records must be sorted by it); the caller gets a copy.</summary>
    public T? GetRecordByKey(object valueSearch)
    {
        if (icompare is null) AddKeySort();
        var probe = icompare!.SetValueSearch(valueSearch);
        int index = records.BinarySearch(probe, icompare);
        if (index < 0 || index >= records.Count) return null;
        return ConvertObject(records[index]);
    }

    /// <summary>A new record with the same field values, made through the record's JSON form.</summary>
    public T ConvertObject(object val)
    {
        if (val is not T record) throw new ArgumentException($"not a {typeof(T).Name}", nameof(val));
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        using (var writer = new Utf8JsonWriter(buffer))
            WriteRecord(writer, record);
        var reader = new Utf8JsonReader(buffer.WrittenSpan);
        reader.Read();
        return ReadRecord(ref reader);
    }

    public override void CreateBinaryFile(string csvText)
    {
        AddKeySort();
        OnParsejson(csvText);
    }

    /// <summary>
    /// Imports CSV text: row 0 is the header (skipped), column j fills field j, rows with fewer than two
    /// cells are skipped, and the result is sorted by key. A bad cell stops the import with
    /// <see cref="ConfigImportException"/> and leaves the table as it was.
    /// </summary>
    public void OnParsejson(string csvText)
    {
        if (icompare is null) AddKeySort();
        var rows = SplitCSVFile(csvText);
        var lines = csvText.Split('\n');
        var fields = T.fields;
        var imported = new List<T>(rows.Count);
        var json = new StringBuilder(256);
        for (int i = 1; i < rows.Count; i++)
        {
            var row = rows[i];
            // A Windows line ending reads as one more empty cell; without this, "3," would be dropped
            // under line feeds yet kept under CR LF.
            if (lines[i].EndsWith('\r') && row.Count > 0 && row[^1].Length == 0) row.RemoveAt(row.Count - 1);
            if (row.Count < 2) continue;
            json.Clear().Append('{');
            for (int j = 0; j < fields.Count; j++)
            {
                string cell = j < row.Count ? row[j] : "";
                string? value = fields[j].CellToJson(cell, out string? problem);
                if (value is null) throw new ConfigImportException(tableName, i + 1, j + 1, problem!);
                if (j > 0) json.Append(',');
                json.Append('"').Append(fields[j].name).Append("\":").Append(value);
            }
            json.Append('}');
            try
            {
                var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json.ToString()));
                reader.Read();
                imported.Add(ReadRecord(ref reader));
            }
            catch (Exception e) when (e is JsonException or ConfigFormatException)
            {
                throw new ConfigImportException(tableName, i + 1, 1, e.Message);
            }
        }
        // Sorted before the table is touched, so a failure anywhere leaves the old rows in place.
        var sorted = imported.OrderBy(r => r, icompare!).ToList();
        records ??= new List<T>();
        records.Clear();
        records.AddRange(sorted);
    }

    public override int recordCount => records.Count;

    public override IReadOnlyList<string> fieldNames => T.fields.Select(f => f.name).ToArray();

    public override IEnumerable<string[]> NumberCells(string textStandIn) =>
        records.Select(r => T.fields.Select(f => f.type == typeof(string) ? textStandIn : f.ToText(r)).ToArray());

    // Stable, so rows with equal keys keep their authored order.
    public override void SortRecordsByKey()
    {
        if (icompare is null) AddKeySort();
        var sorted = records.OrderBy(r => r, icompare!).ToList();
        records.Clear();
        records.AddRange(sorted);
    }

    public override string GetJsonData()
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4096);
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("versionConfig", versionConfig);
            writer.WriteStartArray("records");
            foreach (var r in records) WriteRecord(writer, r);
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Header of field names, then one line per record joined by "\n"; nothing quoted, no final line break.</summary>
    public override string GetCsvData()
    {
        var fields = T.fields;
        var sb = new StringBuilder();
        for (int j = 0; j < fields.Count; j++)
        {
            if (j > 0) sb.Append(',');
            sb.Append(fields[j].name);
        }
        foreach (var r in records)
        {
            sb.Append('\n');
            for (int j = 0; j < fields.Count; j++)
            {
                if (j > 0) sb.Append(',');
                sb.Append(fields[j].ToText(r));
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Replaces the table with a stored asset (the form <see cref="GetJsonData"/> writes). Anything that is not
    /// a table of this record type throws <see cref="ConfigFormatException"/> and leaves the table unchanged.
    /// </summary>
    public void LoadJsonData(string json)
    {
        int version = 0;
        List<T>? loaded = null;
        try
        {
            var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw Bad("the asset is not a JSON object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string member = reader.GetString()!;
                reader.Read();
                if (member == "versionConfig")
                {
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out version)) throw Bad("versionConfig is not a whole number");
                }
                else if (member == "records")
                {
                    if (reader.TokenType != JsonTokenType.StartArray) throw Bad("records is not an array");
                    loaded = new List<T>();
                    while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                        loaded.Add(ReadRecord(ref reader));
                }
                else throw Bad($"unknown member '{member}'");
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) throw Bad("unexpected text after the table");
        }
        catch (JsonException e)
        {
            throw new ConfigFormatException($"{tableName}: {e.Message}", e);
        }
        if (loaded is null) throw Bad("no records member");
        versionConfig = version;
        records ??= new List<T>();
        records.Clear();
        records.AddRange(loaded);
        AddKeySort();
    }

    private ConfigFormatException Bad(string what) => new($"{tableName}: {what}");

    private static void WriteRecord(Utf8JsonWriter writer, T record)
    {
        writer.WriteStartObject();
        foreach (var f in T.fields) f.WriteJson(writer, record);
        writer.WriteEndObject();
    }

    // Members set the field of the same name; a member the record type does not have means a wrong asset.
    private T ReadRecord(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw Bad("a record is not a JSON object");
        var record = new T();
        var fields = T.fields;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string member = reader.GetString()!;
            reader.Read();
            RecordField<T>? field = null;
            foreach (var f in fields)
                if (f.name == member) { field = f; break; }
            if (field is null) throw Bad($"{typeof(T).Name} has no field '{member}'");
            if (!field.ReadJson(ref reader, record)) throw Bad($"'{member}' is not a {field.type.Name}");
        }
        if (reader.TokenType != JsonTokenType.EndObject) throw Bad("a record is not closed");
        return record;
    }
}
