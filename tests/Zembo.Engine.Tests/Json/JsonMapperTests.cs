/*
 * Pins the rules by which JsonMapper turns JSON into records and back. Decoding starts from a
 * record with its initial values and overwrites what the JSON supplies, so the tests look at
 * untouched members as closely as at set ones. TryFromJson reports a failure through its result
 * and error text, while FromJson logs it and returns the default value. The write tests compare
 * exact text, so they depend on the member order and initial values of the records declared for
 * them.
 */
using System.Buffers;
using System.Text;
using Zembo.Engine.Json;

namespace Zembo.Engine.Tests.Json;

public class JsonMapperTests
{
    // Each row: JSON in, whether it decodes, and a check of the decoded record.
    public static TheoryData<string, string, bool, Func<SaveRecord, bool>> SaveCases => new()
    {
        { "all keys", """{"money":7,"level":3,"MaxLenght":20.5,"isFingerGuide":false,"isUpgradeGuide":true}""", true,
            r => r is { money: 7, level: 3, MaxLenght: 20.5f, isFingerGuide: false, isUpgradeGuide: true } },
        { "absent keys keep initial values", """{"money":9}""", true,
            r => r is { money: 9, level: 1, MaxLenght: 20f, isFingerGuide: true, isUpgradeGuide: false } },
        { "empty object is all defaults", "{}", true, r => r is { money: 500, level: 1, isFingerGuide: true } },
        { "unknown keys skipped, nested ones too", """{"coins":1,"extra":{"a":[1,2]},"level":4}""", true, r => r is { money: 500, level: 4 } },
        { "names are case-sensitive", """{"Money":1,"LEVEL":2}""", true, r => r is { money: 500, level: 1 } },
        { "integer literal into float", """{"MaxLenght":21}""", true, r => r.MaxLenght == 21f },
        { "quoted number into int fails", """{"money":"7"}""", false, _ => true },
        { "fraction into int fails", """{"money":7.5}""", false, _ => true },
        { "int out of range fails", """{"money":4294967296}""", false, _ => true },
        { "text into bool fails", """{"isFingerGuide":"true"}""", false, _ => true },
        { "number into bool fails", """{"isFingerGuide":1}""", false, _ => true },
        { "null into number or bool keeps initial values", """{"money":null,"MaxLenght":null,"isFingerGuide":null,"level":2}""", true,
            r => r is { money: 500, level: 2, MaxLenght: 20f, isFingerGuide: true } },
        { "malformed JSON fails", """{"money":7""", false, _ => true },
        { "trailing garbage fails", """{"money":7} x""", false, _ => true },
        { "array instead of object fails", "[1,2]", false, _ => true },
        { "JSON null body fails", "null", false, _ => true },
        { "empty body fails", "", false, _ => true },
        { "plain text body fails", "Bad Gateway", false, _ => true },
        { "float overflow fails", """{"MaxLenght":1e400}""", false, _ => true },
        { "float past its range fails", """{"MaxLenght":3.5e38}""", false, _ => true },
        { "float in exponent form decodes", """{"MaxLenght":2.5e1}""", true, r => r.MaxLenght == 25f },
        { "nesting past the depth limit in a skipped key fails", "{\"extra\":" + new string('[', 300) + new string(']', 300) + "}", false, _ => true },
        { "duplicate keys take the last value", """{"money":1,"money":2}""", true, r => r.money == 2 },
    };

    /// <summary>
    /// Some rows sit just past a limit: 4294967296 is 2^32, beyond int's 2147483647, and 3.5e38
    /// fits a double but exceeds float's largest value of about 3.4e38, so it must not turn into
    /// infinity. The 300 nested arrays sit under a key the record lacks, which shows that skipped
    /// values are still held to the depth limit.
    /// </summary>
    [Theory]
    [MemberData(nameof(SaveCases))]
    public void Decodes_save_records_by_the_mapping_rules(string name, string json, bool decodes, Func<SaveRecord, bool> check)
    {
        var ok = JsonMapper.TryFromJson<SaveRecord>(json, out var record, out var error);

        // Compared inside Assert.True so that the message can carry the row's name and the
        // mapper's error.
        Assert.True(ok == decodes, $"{name}: expected decodes={decodes}, got {ok} ({error})");
        // The check runs only for rows that decode; the failing rows pass a dummy, and must leave
        // a null record, not a half-filled one.
        if (decodes) Assert.True(check(record!), name);
        else
        {
            Assert.Null(record);
            Assert.False(string.IsNullOrEmpty(error), $"{name}: a failure must say why");
        }
    }

    public static TheoryData<string, string, Func<BalanceItem, bool>> TextCases => new()
    {
        { "absent texts stay empty, not null", """{"assetsType":"ZUQ"}""", b => b is { assetsType: "ZUQ", balance: "", free: "" } },
        { "JSON null keeps the initial empty text", """{"balance":null,"free":null}""", b => b is { balance: "", free: "", assetsType: null } },
        { "texts keep non-ASCII and escapes", """{"balance":"1.5 \u4e2d\"x\""}""", b => b.balance == "1.5 \u4e2d\"x\"" },
        { "enum from its number", """{"quality":2}""", b => b.quality == Quality.Epic },
        { "64-bit integer", """{"order":9007199254740993}""", b => b.order == 9007199254740993L },
    };

    [Theory]
    [MemberData(nameof(TextCases))]
    public void Decodes_texts_enums_and_longs(string name, string json, Func<BalanceItem, bool> check)
    {
        Assert.True(JsonMapper.TryFromJson<BalanceItem>(json, out var item, out var error), $"{name}: {error}");
        Assert.True(check(item!), name);
    }

    /// <summary>
    /// No kind is converted into another: an enum is read from its number and not its name, a
    /// number or bool does not become text, and a quoted number does not become a long.
    /// </summary>
    [Theory]
    [InlineData("""{"quality":"Epic"}""")]
    [InlineData("""{"balance":5}""")]
    [InlineData("""{"balance":true}""")]
    [InlineData("""{"order":"12"}""")]
    public void Wrong_kinds_for_texts_enums_and_longs_fail(string json)
    {
        Assert.False(JsonMapper.TryFromJson<BalanceItem>(json, out _, out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void Numbers_fill_every_numeric_kind()
    {
        // The values are picked to lose something in a narrower type: -9000000000 does not fit an
        // int, and the decimal has 29 significant digits where a double keeps about 17.
        Assert.True(JsonMapper.TryFromJson<Numbers>("""{"i":-5,"l":-9000000000,"f":0.1,"d":0.1,"m":12345678901234567890.123456789}""", out var n, out var error), error);
        Assert.Equal(-5, n!.i);
        Assert.Equal(-9000000000L, n.l);
        Assert.Equal(0.1f, n.f);
        Assert.Equal(0.1, n.d);
        Assert.Equal(12345678901234567890.123456789m, n.m);
    }

    [Fact]
    public void Envelope_with_nested_list_decodes_and_a_refusal_leaves_data_initial()
    {
        // The second item gives only its assetsType, so its free must still be the initial empty
        // text, which shows that list elements start from initial values too.
        var json = """{"code":"0","data":[{"assetsType":"ZUQ","free":"3.5","order":2},{"assetsType":"USDC"}],"msg":"ok","success":true}""";
        var result = JsonMapper.FromJson<Envelope<List<BalanceItem>>>(json)!;
        Assert.True(result.success);
        Assert.Equal(["ZUQ", "USDC"], result.data!.Select(d => d.assetsType));
        Assert.Equal("3.5", result.data![0].free);
        Assert.Equal("", result.data![1].free);

        // The same rules hold one level down: "unknown" is skipped, and the absent MaxLenght and
        // isFingerGuide keep 20 and true.
        var nested = JsonMapper.FromJson<Envelope<SaveRecord>>("""{"data":{"money":1,"unknown":2},"success":true}""")!;
        Assert.Equal(1, nested.data!.money);
        Assert.Equal(20f, nested.data.MaxLenght);
        Assert.True(nested.data.isFingerGuide);
        // A wrong kind inside data fails the whole envelope, and the error must name the key so
        // that the cause can be found.
        Assert.False(JsonMapper.TryFromJson<Envelope<SaveRecord>>("""{"data":{"money":"1"}}""", out _, out var nestedError));
        Assert.Contains("money", nestedError);

        // A refusal has no data key, so data stays null and callers have to look at success before
        // using it.
        var refused = JsonMapper.FromJson<Envelope<BalanceItem>>("""{"success":false,"code":"401","msg":"token expired"}""")!;
        Assert.False(refused.success);
        Assert.Equal("token expired", refused.msg);
        Assert.Null(refused.data);
    }

    [Fact]
    public void Lists_and_arrays_decode_and_null_or_absent_keep_initial_collections()
    {
        // An array in the JSON replaces the initial collection and is not added to it: the empty
        // names list removes the initial "keep".
        var full = JsonMapper.FromJson<WithCollections>("""{"items":[{"free":"1"}],"ids":[3,1,2],"names":[]}""")!;
        Assert.Equal("1", Assert.Single(full.items).free);
        Assert.Equal([3, 1, 2], full.ids);
        Assert.Empty(full.names);

        // Here names is null and the other two are absent; both cases leave the initial
        // collections, so code that walks them needs no null check.
        var sparse = JsonMapper.FromJson<WithCollections>("""{"names":null}""")!;
        Assert.Empty(sparse.items);
        Assert.Empty(sparse.ids);
        Assert.Equal(["keep"], sparse.names);

        // One element of the wrong kind fails the whole record; the list is not cut short or
        // filled with a default.
        Assert.False(JsonMapper.TryFromJson<WithCollections>("""{"ids":[1,"2"]}""", out _, out _));
    }

    [Fact]
    public void Writes_compact_json_in_declaration_order_with_nulls()
    {
        // Only data is set, so code and msg must be written as null and success as false, not left
        // out.
        var json = JsonMapper.ToJson(new Envelope<SaveRecord> { data = new SaveRecord { MaxLenght = 20.5f } });

        // Members follow their order in the record classes, so moving a field or changing an
        // initial value there breaks this text.
        Assert.Equal("""{"code":null,"data":{"money":500,"level":1,"MaxLenght":20.5,"isFingerGuide":true,"isUpgradeGuide":false},"msg":null,"success":false}""", json);
    }

    [Fact]
    public void Writes_enums_as_numbers_and_round_trips_exactly()
    {
        var item = new BalanceItem { assetsType = "USDC", balance = "0.000001", order = long.MaxValue, quality = Quality.Rare };
        var json = JsonMapper.ToJson(item);
        Assert.Contains("\"quality\":1", json);

        var back = JsonMapper.FromJson<BalanceItem>(json)!;
        // BalanceItem has no value equality, so the two records are compared by writing the second
        // one out again.
        Assert.Equal(JsonMapper.ToJson(back), json);
        Assert.Equal(long.MaxValue, back.order);

        // int.MinValue and the long.MaxValue above are the ends of their ranges, where a detour
        // through a wider or floating type would show.
        var save = JsonMapper.FromJson<SaveRecord>(JsonMapper.ToJson(new SaveRecord { MaxLenght = 20.5f, money = int.MinValue }))!;
        Assert.Equal(20.5f, save.MaxLenght);
        Assert.Equal(int.MinValue, save.money);
    }

    [Fact]
    public void Settable_properties_map_while_derived_and_readonly_members_are_left_out()
    {
        // Derived has no setter and fixedField is readonly, so neither is written; Name and
        // Settable appear with their initial values.
        Assert.Equal("""{"Settable":3,"Name":"initial"}""", JsonMapper.ToJson(new WithProperties()));

        // Derived and fixedField are in the JSON but are skipped like unknown keys: Derived is
        // worked out from the new Settable as 5 * 2 = 10, and fixedField stays 9.
        var read = JsonMapper.FromJson<WithProperties>("""{"Settable":5,"Derived":100,"fixedField":1}""")!;
        Assert.Equal(5, read.Settable);
        Assert.Equal(10, read.Derived);
        Assert.Equal(9, read.fixedField);
        Assert.Equal("initial", read.Name);
    }

    // The start-up warm-up fails silently by design, so a sample that drifted from its record would quietly stop warming.
    [Fact]
    public void The_warm_up_sample_reads_back_whole_and_writes_the_same_json()
    {
        Assert.True(JsonMapper.WarmUp());
    }

    [Fact]
    public void FromJson_logs_the_failure_and_returns_null_instead_of_throwing()
    {
        using var log = new LogCapture();
        // The text value is never closed, so the input ends in the middle of a token.
        Assert.Null(JsonMapper.FromJson<BalanceItem>("""{"balance":"unterminated"""));
        // The logged error has to contain the target type's name, which tells the reader of a log
        // which record failed.
        Assert.True(log.HasError(nameof(BalanceItem)));
        // For a value type the default is 0 and not null, so a caller of FromJson cannot tell this
        // failure from a real zero; TryFromJson can.
        Assert.Equal(0, JsonMapper.FromJson<int>("\"x\""));
    }

    [Fact]
    public void A_type_the_mapper_cannot_build_is_a_decode_failure()
    {
        // The JSON is a valid object, but Stream is abstract and cannot be created; that must come
        // back as false with an error, not as an exception.
        Assert.False(JsonMapper.TryFromJson<Stream>("{}", out _, out var error));
        Assert.NotEmpty(error);
    }

    /// <summary>
    /// Rows cover places where two writers could drift apart: non-ASCII text, quotes, markup
    /// characters and a line break to escape, extreme numbers, empty and null values, and no record
    /// at all.
    /// </summary>
    public static TheoryData<string, object?> WrittenRecords => new()
    {
        { "save record", new SaveRecord { MaxLenght = 20.5f, money = int.MinValue } },
        { "nested with nulls", new Envelope<SaveRecord> { data = new SaveRecord(), msg = "\u4e2d\u6587 \"q\" <tag> & \n" } },
        { "enums and big numbers", new BalanceItem { assetsType = "USDC", balance = "0.000001", order = long.MaxValue, quality = Quality.Rare } },
        { "every number kind", new Numbers { i = -1, l = long.MinValue, f = 1e-30f, d = 1e300, m = 0.1m } },
        { "collections", new WithCollections { items = [new BalanceItem()], ids = [1, 2], names = [] } },
        { "properties only settable", new WithProperties { Settable = 8 } },
        { "null", null },
    };

    [Theory]
    [MemberData(nameof(WrittenRecords))]
    public void The_utf8_form_writes_the_same_json_as_the_text_form(string name, object? record)
    {
        var buffer = new ArrayBufferWriter<byte>();
        // A longer record first: the buffer is emptied, not appended to.
        JsonMapper.ToJson(new WithCollections { names = ["a long name to leave bytes behind", "and more"] }, buffer);

        JsonMapper.ToJson(record, buffer);

        // WrittenSpan covers just the bytes written, so spare capacity in the buffer does not
        // enter the comparison.
        Assert.True(Encoding.UTF8.GetString(buffer.WrittenSpan) == JsonMapper.ToJson(record), name);
    }
}
