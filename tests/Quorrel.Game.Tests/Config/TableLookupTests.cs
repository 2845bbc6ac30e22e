/*
 * Exercises the config tables directly in memory: finding a record by key, writing a table out as
 * CSV or JSON, and reading either back. Several tests fill a table first and then feed it bad
 * input, to show that a refused load leaves rows and version untouched. The last tests go below
 * the tables, to the key comparer and to the field list of each record type, on which the CSV
 * columns depend.
 */
using System.Reflection;
using Quorrel.Game.Config;

namespace Quorrel.Game.Tests.Config;

public class TableLookupTests
{
    /// <summary>
    /// Fills the rows by hand instead of through an import, so AddKeySort has to be called here
    /// once they are all in, before any lookup by key.
    /// </summary>
    private static ConfigStatisticTitle Titles(params (int id, int highScore, string title)[] rows)
    {
        var t = new ConfigStatisticTitle();
        foreach (var (id, hs, title) in rows) t.records.Add(new ConfigStatisticTitleRecord { id = id, highScore = hs, title = title });
        t.AddKeySort();
        return t;
    }

    /// <summary>
    /// The keys 2, 5 and 9 leave gaps, so 3 must give null and not its neighbour 2 or 5; 1 and 10
    /// test running off either end.
    /// </summary>
    [Theory]
    [InlineData(2, "Two")]     // smallest key
    [InlineData(9, "Nine")]    // largest key
    [InlineData(5, "Five")]
    [InlineData(3, null)]      // between two keys
    [InlineData(1, null)]      // below every key
    [InlineData(10, null)]     // above every key
    public void GetRecordByKey_finds_stored_keys_only(int key, string? expected)
    {
        var t = Titles((2, 0, "Two"), (5, 10, "Five"), (9, 50, "Nine"));
        Assert.Equal(expected, t.GetRecordByKey(key)?.title);
    }

    /// <summary>
    /// An absent key gives null, but a key of the wrong type throws: the text "1" is not converted
    /// to match the stored id 1.
    /// </summary>
    [Fact]
    public void GetRecordByKey_on_an_empty_table_is_none_and_a_wrong_key_type_is_an_error()
    {
        var t = Titles();
        Assert.Null(t.GetRecordByKey(0));
        Assert.Throws<ArgumentException>(() => Titles((1, 0, "x")).GetRecordByKey("1"));
    }

    /// <summary>
    /// Callers may change a looked-up record without touching the table, whereas clearing the list
    /// from GetAllRecords empties the table itself.
    /// </summary>
    [Fact]
    public void GetRecordByKey_returns_a_copy_while_GetAllRecords_is_the_live_list()
    {
        var t = Titles((1, 5, "Pro"));
        var copy = t.GetRecordByKey(1)!;
        Assert.NotSame(t.records[0], copy);
        Assert.Equal((1, 5, "Pro"), (copy.id, copy.highScore, copy.title));
        copy.title = "Changed";
        copy.highScore = 99;
        Assert.Equal(("Pro", 5), (t.records[0].title, t.records[0].highScore));

        Assert.Same(t.records, t.GetAllRecords());
        t.GetAllRecords().Clear();
        Assert.Empty(t.records);
    }

    [Fact]
    public void GetCsvData_is_header_then_rows_with_nothing_quoted_and_no_final_line_break()
    {
        Assert.Equal("id,highScore,title", Titles().GetCsvData());
        Assert.Equal("id,highScore,title\n0,0,Rookie\n1,10,Sharp Eye", Titles((0, 0, "Rookie"), (1, 10, "Sharp Eye")).GetCsvData());

        var knife = new ConfigInitialObstacle();
        knife.records.Add(new ConfigInitialObstacleRecord { id = 3, randomHorizontal_FixBoard = true });
        // Index 1 is the row after the header: the id and nine flags, with booleans in lower case
        // as the import's own CSVs write them.
        Assert.Equal("3,true,false,false,false,false,false,false,false,false", knife.GetCsvData().Split('\n')[1]);
    }

    /// <summary>
    /// The values are picked to lose digits if floats were written short: 1/3 and 1e-7 must come
    /// back exactly, with no tolerance in the comparison.
    /// </summary>
    [Fact]
    public void Exports_read_back_through_the_import_and_the_asset_loader()
    {
        var t = new ConfigObstacle();
        t.records.Add(new ConfigObstacleRecord { id = 0, minHeightPosition = -1.25f, heightPadding = 0.1f, moveDuration = 1f / 3f, maxZposRandom = 1e-7f, stepIncreaseMovement = -4 });
        t.SetVersionConfig(7);

        var fromCsv = new ConfigObstacle();
        fromCsv.CreateBinaryFile(t.GetCsvData());
        var fromJson = new ConfigObstacle();
        fromJson.LoadJsonData(t.GetJsonData());

        // CSV holds only a header and rows, so the version has to be set again before the JSON
        // texts can match. The JSON asset carries it, which is why fromJson is not given one.
        fromCsv.SetVersionConfig(7);
        Assert.Equal(t.GetJsonData(), fromCsv.GetJsonData());
        Assert.Equal(t.GetJsonData(), fromJson.GetJsonData());
        Assert.Equal(7, fromJson.GetVersionConfig());
        Assert.Equal(1f / 3f, fromJson.records[0].moveDuration);
    }

    /// <summary>
    /// The shop's price is a field the knife record lacks, so the message must name it. The knife
    /// row with throwPower 4 must survive the failed load.
    /// </summary>
    [Fact]
    public void A_stored_asset_of_another_table_is_rejected_and_leaves_the_table_as_it_was()
    {
        var shop = new ConfigShop();
        shop.records.Add(new ConfigShopRecord { id = 1, price = -1, isKnife = 1, templateName = "Knife_Classic" });
        var knife = new ConfigKnife();
        knife.records.Add(new ConfigKnifeRecord { id = 0, throwPower = 4 });

        var e = Assert.Throws<ConfigFormatException>(() => knife.LoadJsonData(shop.GetJsonData()));
        Assert.Contains("price", e.Message);
        Assert.Equal(4, Assert.Single(knife.records).throwPower);

        foreach (var junk in new[] { "", "[]", "{\"versionConfig\":1}", "{\"records\":[{\"id\":\"0\"}]}", "{\"records\":[]} x" })
            Assert.Throws<ConfigFormatException>(() => knife.LoadJsonData(junk));
    }

    /// <summary>
    /// Each load starts over instead of appending: two rows followed by a one-row load leave only
    /// id 5, by either route.
    /// </summary>
    [Fact]
    public void Loading_again_replaces_the_rows_whether_from_csv_or_from_the_asset()
    {
        var t = new ConfigStatisticTitle();
        t.CreateBinaryFile("id,highScore,title\n0,0,Rookie\n1,10,Apprentice");
        t.CreateBinaryFile("id,highScore,title\n5,50,Pro");
        Assert.Equal(new[] { 5 }, t.records.Select(r => r.id));

        string asset = t.GetJsonData();
        t.CreateBinaryFile("id,highScore,title\n0,0,Rookie\n1,10,Apprentice");
        t.LoadJsonData(asset);
        Assert.Equal(new[] { 5 }, t.records.Select(r => r.id));
    }

    /// <summary>
    /// Where the problem is empty, Contains passes on any message, so the length check is what
    /// demands some text after the table's name.
    /// </summary>
    [Theory]
    [InlineData("", "")]                                              // the parser's own words, after the table's name
    [InlineData("[{\"id\":0}]", "the asset is not a JSON object")]
    [InlineData("\"ConfigKnife\"", "the asset is not a JSON object")]
    [InlineData("{\"versionConfig\":\"2\",\"records\":[]}", "versionConfig is not a whole number")]
    [InlineData("{\"versionConfig\":1.5,\"records\":[]}", "versionConfig is not a whole number")]
    [InlineData("{\"records\":{\"id\":0}}", "records is not an array")]
    [InlineData("{\"records\":null}", "records is not an array")]
    [InlineData("{\"records\":[0]}", "a record is not a JSON object")]
    [InlineData("{\"records\":[],\"rows\":[]}", "unknown member 'rows'")]
    [InlineData("{\"records\":[{\"id\":0,\"speed\":1}]}", "ConfigKnifeRecord has no field 'speed'")]
    [InlineData("{\"records\":[{\"id\":0,\"throwPower\":\"4\"}]}", "'throwPower' is not a Single")]
    [InlineData("{\"versionConfig\":1}", "no records member")]
    [InlineData("{\"records\":[]} x", "after a single JSON value")]
    [InlineData("{\"records\":[{\"id\":0}", "")]                // cut short
    public void A_malformed_asset_is_refused_naming_the_table_and_what_is_wrong(string json, string problem)
    {
        var knife = new ConfigKnife();
        knife.records.Add(new ConfigKnifeRecord { id = 0, throwPower = 4 });
        // Version 3 and the one row are set beforehand to expose a half-done load:
        // {"versionConfig":1} has a readable version but no records, and the version must still be
        // 3 after it is refused.
        knife.SetVersionConfig(3);

        var e = Assert.Throws<ConfigFormatException>(() => knife.LoadJsonData(json));
        Assert.StartsWith("ConfigKnife: ", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.True(e.Message.Length > "ConfigKnife: ".Length, e.Message);
        Assert.Equal((3, 4f), (knife.GetVersionConfig(), Assert.Single(knife.records).throwPower));
    }

    /// <summary>
    /// The base class accepts the calls without throwing and gives empty text, not null.
    /// </summary>
    [Fact]
    public void The_plain_base_table_exports_nothing_and_ignores_an_import()
    {
        var t = new DataBaseConfig();
        t.CreateBinaryFile("id\n1\n");
        Assert.Equal("", t.GetJsonData());
        Assert.Equal("", t.GetCsvData());
    }

    /// <summary>
    /// A record with a text key, to drive the comparer with strings. The name may be null, which
    /// the missing-key cases rely on.
    /// </summary>
    private sealed class NamedRecord : IConfigRecord<NamedRecord>
    {
        public string? name;
        public int id;

        public static IReadOnlyList<RecordField<NamedRecord>> fields { get; } =
        [
            RecordField<NamedRecord>.String(nameof(name), r => r.name!, (r, v) => r.name = v),
            RecordField<NamedRecord>.Int(nameof(id), r => r.id, (r, v) => r.id = v),
        ];
    }

    [Theory]
    [InlineData("a", "b", -1)]
    [InlineData("b", "a", 1)]
    [InlineData("a", "a", 0)]
    [InlineData("a", null, 1)]    // a present key ranks after a missing one
    [InlineData(null, "a", -1)]
    [InlineData(null, null, 0)]
    public void A_text_key_compares_in_order_with_missing_keys_first(string? x, string? y, int expected)
    {
        var compare = new ConfigComparePrimaryKey<NamedRecord>("name");
        // Math.Sign reduces the result to -1, 0 or 1, since a comparer promises only the sign, not
        // the size.
        Assert.Equal(expected, Math.Sign(compare.Compare(new NamedRecord { name = x }, new NamedRecord { name = y })));
        // SetValueSearch gives back a record carrying the sought key, so that it can be compared
        // with stored ones; a key that does not fit the field's type throws.
        Assert.Equal("k", compare.SetValueSearch("k").name);
        Assert.Throws<ArgumentException>(() => compare.SetValueSearch(3));
    }

    /// <summary>
    /// Kept by hand: a new record type is checked only once it is added here.
    /// </summary>
    public static TheoryData<Type> RecordTypes() =>
    [
        typeof(ConfigShopRecord), typeof(ConfigShopIconRecord), typeof(ConfigKnifeRecord), typeof(ConfigObstacleRecord),
        typeof(ConfigPercentageObstacleRecord), typeof(ConfigInitialObstacleRecord), typeof(ConfigStatisticTitleRecord), typeof(ConfigGameDataRecord),
    ];

    // The field list is what the CSV column order follows, so it must match the declared fields exactly.
    [Theory]
    [MemberData(nameof(RecordTypes))]
    public void Each_record_type_lists_every_instance_field_in_declaration_order(Type recordType)
    {
        // Reflection promises no order for GetFields, so the fields are sorted by metadata token,
        // which follows declaration. Non-public fields are included so that a private one missing
        // from the list fails too; static ones, such as the storage behind the list itself, are
        // left out.
        var declared = recordType.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .OrderBy(f => f.MetadataToken).Select(f => (f.Name, f.FieldType)).ToArray();
        // RecordField is generic over the record type, so the entries are handled as plain objects
        // and their members reached by name through reflection.
        var list = (System.Collections.IEnumerable)recordType.GetProperty("fields", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
        var listed = list.Cast<object>().Select(f => ((string)f.GetType().GetProperty("name")!.GetValue(f)!, (Type)f.GetType().GetProperty("type")!.GetValue(f)!)).ToArray();
        Assert.Equal(declared, listed);

        // Each entry writes its own field and no other.
        foreach (var f in list.Cast<object>())
        {
            var record = Activator.CreateInstance(recordType)!;
            // The untouched twin supplies the default of every other field. If the entry for one
            // field wrote to a different one, that field would differ from the twin.
            var fresh = Activator.CreateInstance(recordType)!;
            var fieldInfo = recordType.GetField((string)f.GetType().GetProperty("name")!.GetValue(f)!)!;
            // Each value differs from its type's default (0, 0, false, null), so a setter that did
            // nothing would be caught.
            object value = fieldInfo.FieldType == typeof(int) ? 41 : fieldInfo.FieldType == typeof(float) ? 2.5f : fieldInfo.FieldType == typeof(bool) ? true : "v";
            f.GetType().GetMethod("SetValue")!.Invoke(f, [record, value]);
            Assert.Equal(value, f.GetType().GetMethod("GetValue")!.Invoke(f, [record]));
            foreach (var other in recordType.GetFields())
                Assert.Equal(other == fieldInfo ? value : other.GetValue(fresh), other.GetValue(record));
        }
    }
}
