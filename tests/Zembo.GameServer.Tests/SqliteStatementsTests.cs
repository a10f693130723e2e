/*
 * Compares two ways of running SQL on one SQLite file: Database's write transactions, and a plain
 * driver connection wrapped in a Tx. Each test gets a fresh folder, table and pair of connections
 * from InitializeAsync. A test typically runs the same statement on both paths and then inspects
 * the rows through the driver, which serves as the reference. Expected results are mostly whatever
 * the driver gives, so agreement is tested more than particular values.
 */
using Microsoft.Data.Sqlite;
using Zembo.GameServer.Storage;
using Zembo.Testing;

namespace Zembo.GameServer.Tests;

/// <summary>
/// The writer runs statements on SQLite's own calls, the readers through the driver: both must store and read
/// back the same values, count the same changes and fail the same way, or a value would change as it is stored.
/// </summary>
public sealed class SqliteStatementsTests : IAsyncLifetime
{
    private readonly TempFolder _folder = new();
    private Database _db = null!;
    private SqliteConnection _driver = null!;

    public async Task InitializeAsync()
    {
        _db = Database.ForSqlite(_folder.File("zembo.db"));
        // Columns as the schema declares them (TEXT amounts, BIGINT numbers) and one without any affinity.
        await _db.InTransactionAsync(tx => tx.ExecAsync(
            "CREATE TABLE v (id INTEGER PRIMARY KEY, path TEXT NOT NULL, name TEXT NOT NULL, plain, amount TEXT, number BIGINT, UNIQUE (path, name))"));
        // A second connection to the same file sees only what Database has committed, so its reads
        // also show that the transactions reached the file.
        _driver = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = _folder.File("zembo.db") }.ToString());
        await _driver.OpenAsync();
    }

    public async Task DisposeAsync()
    {
        // Both connections close before the folder goes, since Windows refuses to delete a
        // database file that is still open.
        await _driver.DisposeAsync();
        await _db.DisposeAsync();
        _folder.Dispose();
    }

    /// <summary>The driver's own path: a command per statement, no prepared statements of ours.</summary>
    private Tx ByDriver() => new(_driver, null, SqlDialect.Sqlite, CancellationToken.None);

    /// <summary>
    /// The values sit where a conversion would show. 9,007,199,254,740,993 is 2^53 + 1, which a
    /// double cannot hold, so a detour through one would change it; 1.50 loses its scale if
    /// normalised; and "007" loses its zeros if taken for a number.
    /// </summary>
    public static TheoryData<string, object?> Values => new()
    {
        { "long", 9_007_199_254_740_993L },
        { "negative long", long.MinValue },
        { "int", -42 },
        { "bool", true },
        { "text", "spend:12 ünï 😀" },
        { "empty text", "" },
        { "text of digits", "007" },
        { "decimal with trailing zeros", 1.50m },
        { "whole decimal", 123m },
        { "zero decimal", 0m },
        { "negative zero decimal", -0.00m },
        { "smallest decimal step", 0.0000000000000000000000000001m },
        { "largest decimal", decimal.MaxValue },
        { "most negative decimal", decimal.MinValue },
        { "negative decimal", -12.340m },
        { "double", 0.1 },
        { "bytes", new byte[] { 0, 1, 255 } },
        { "null", null },
        { "a type bound only by the driver", new DateTime(2026, 12, 25, 17, 0, 0, DateTimeKind.Utc) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public async Task A_value_is_stored_and_read_back_the_same_on_either_path(string name, object? value)
    {
        // One value goes into three columns to meet each affinity: none for plain, TEXT for
        // amount, INTEGER for number. The text "007" therefore stays "007" in the first two but
        // becomes the integer 7 in the third.
        const string insert = "INSERT INTO v (path, name, plain, amount, number) VALUES (@p, @n, @v, @v, @v)";
        Assert.Equal(1, await _db.InTransactionAsync(tx => tx.ExecAsync(insert, ("@p", "prepared"), ("@n", name), ("@v", value))));
        Assert.Equal(1, await ByDriver().ExecAsync(insert, ("@p", "driver"), ("@n", name), ("@v", value)));

        // The typeof part exposes the storage class and quote the exact literal, so the integer 7
        // and the text '7' differ. Both return text even for NULL, so the concatenation does not
        // collapse to NULL.
        const string stored = "SELECT typeof(plain) || ':' || quote(plain) || '|' || typeof(amount) || ':' || quote(amount) || '|' || " +
                              "typeof(number) || ':' || quote(number) AS s FROM v WHERE path = @p AND name = @n";
        // Both rows are read through the driver, so a difference here can only come from how they
        // were written.
        var prepared = await ByDriver().TextAsync(stored, ("@p", "prepared"), ("@n", name));
        Assert.Equal(await ByDriver().TextAsync(stored, ("@p", "driver"), ("@n", name)), prepared);

        // And read back through each path, every column as text.
        const string row = "SELECT plain, amount, number FROM v WHERE path = @p AND name = @n";
        // Now the same stored row is read by both paths, so a difference can only come from the
        // reading.
        var readPrepared = await _db.InTransactionAsync(tx => tx.ListAsync(row, r => r.Line(), ("@p", "prepared"), ("@n", name)));
        var readDriver = await ByDriver().ListAsync(row, r => r.Line(), ("@p", "prepared"), ("@n", name));
        Assert.Equal(readDriver, readPrepared);
    }

    [Fact]
    public async Task Texts_of_changing_lengths_bound_again_and_again_are_each_stored_as_given()
    {
        // Each run binds into the buffer the last run left: shorter, longer, past what is bound in place, empty.
        string[] texts = ["a", new('b', 300), "c", "ü😀" + new string('d', 700), new('e', 5000), "", "f", new('g', 340), new('h', 1025), "spending:12"];
        // The amount column joins the index to the text, as "2c" for the third one, so a text
        // bound to the wrong run shows up. It also uses both parameters a second time within one
        // statement.
        const string insert = "INSERT INTO v (path, name, plain, amount) VALUES (@p, @n, @v, @n || @v)";
        // Together, so one batch runs the statement for many units in a row, then one commit at a time.
        await Task.WhenAll(texts.Select((text, i) => _db.InTransactionAsync(tx => tx.ExecAsync(insert, ("@p", "together"), ("@n", $"{i}"), ("@v", text)))));
        for (var i = 0; i < texts.Length; i++)
        {
            var index = i;
            await _db.InTransactionAsync(tx => tx.ExecAsync(insert, ("@p", "apart"), ("@n", $"{index}"), ("@v", texts[index])));
        }

        foreach (var path in new[] { "together", "apart" })
        {
            // Names are stored as text, so the cast makes them sort as numbers, in the order of
            // the array. With an eleventh text, "10" would otherwise come before "2".
            var stored = await ByDriver().ListAsync("SELECT name, plain, amount FROM v WHERE path = @p ORDER BY CAST(name AS INTEGER)",
                r => (r.Text("name"), r.Text("plain"), r.Text("amount")), ("@p", path));
            Assert.Equal(texts.Select((text, i) => ($"{i}", text, $"{i}{text}")), stored);
        }
    }

    [Fact]
    public async Task Typed_reads_changes_and_scalars_agree_with_the_driver()
    {
        const string insert = "INSERT INTO v (path, name, amount, number) VALUES (@p, @n, @a, @x) ON CONFLICT (path, name) DO NOTHING";
        // No counts are written down, because the driver's answer is the expected one. The
        // increment, for instance, changes one row and the update for "none" changes zero, while
        // the SELECT checks that both paths report the same figure for a statement that changes
        // nothing.
        var statements = new (string Sql, (string, object?)[] Parameters)[]
        {
            (insert, [("@p", "p"), ("@n", "a"), ("@a", 2.5m), ("@x", 7L)]),
            (insert, [("@p", "p"), ("@n", "a"), ("@a", 2.5m), ("@x", 7L)]),
            ("UPDATE v SET number = number + 1 WHERE path = @p", [("@p", "p")]),
            ("UPDATE v SET number = 0 WHERE path = @p", [("@p", "none")]),
            ("SELECT number FROM v WHERE path = @p", [("@p", "p")]),
            // Parameters in another order than the text's.
            ("UPDATE v SET number = @x WHERE path = @p AND name = @n", [("@n", "a"), ("@p", "p"), ("@x", 9L)]),
        };
        // Each statement runs on each path from the same one row.
        async Task Reset()
        {
            // Resetting through the driver for both runs gives each path the same starting row,
            // named "first".
            await ByDriver().ExecAsync("DELETE FROM v");
            await ByDriver().ExecAsync(insert, ("@p", "p"), ("@n", "first"), ("@a", 1m), ("@x", 1L));
        }
        foreach (var (sql, parameters) in statements)
        {
            await Reset();
            var prepared = await _db.InTransactionAsync(tx => tx.ExecAsync(sql, parameters));
            await Reset();
            // The SQL is part of both tuples only so that a failed assertion names the statement
            // concerned.
            Assert.Equal((sql, await ByDriver().ExecAsync(sql, parameters)), (sql, prepared));
        }

        await _db.InTransactionAsync(tx => tx.ExecAsync("DELETE FROM v"));
        await _db.InTransactionAsync(tx => tx.ExecAsync(insert, ("@p", "p"), ("@n", "b"), ("@a", 10.25m), ("@x", 3L)));
        var read = await _db.InTransactionAsync(async tx =>
        {
            // Columns are found by name without regard to case: the alias Amount is read as
            // "amount", and number as "NUMBER". They are also read in another order than selected.
            // The insert never set plain, so both nullable reads must give null.
            var row = (await tx.ListAsync("SELECT amount AS Amount, number, name, plain FROM v",
                r => (r.Decimal("amount"), r.Long("NUMBER"), r.LongOrNull("plain"), r.Text("name"), r.TextOrNull("plain")))).Single();
            // The count of 1 shows that the delete and the insert took effect, and a query
            // matching no row must give null, not an empty text.
            return (row, await tx.LongAsync("SELECT COUNT(*) FROM v"), await tx.TextAsync("SELECT name FROM v WHERE path = @p", ("@p", "nobody")));
        });
        Assert.Equal(((10.25m, 3L, (long?)null, "b", (string?)null), 1L, (string?)null), read);
    }

    [Fact]
    public async Task A_failed_statement_throws_the_drivers_exception_and_leaves_its_statement_usable()
    {
        const string insert = "INSERT INTO v (path, name) VALUES (@p, @n)";
        await _db.InTransactionAsync(tx => tx.ExecAsync(insert, ("@p", "p"), ("@n", "once")));
        // The repeated pair breaks the UNIQUE constraint on path and name. The driver then
        // provokes the same failure, so the basic and the extended error code can be compared.
        var prepared = await Assert.ThrowsAsync<SqliteException>(() => _db.InTransactionAsync(tx => tx.ExecAsync(insert, ("@p", "p"), ("@n", "once"))));
        var driver = await Assert.ThrowsAsync<SqliteException>(() => ByDriver().ExecAsync(insert, ("@p", "p"), ("@n", "once")));
        Assert.Equal((driver.SqliteErrorCode, driver.SqliteExtendedErrorCode), (prepared.SqliteErrorCode, prepared.SqliteExtendedErrorCode));
        Assert.Contains("UNIQUE constraint failed", prepared.Message);

        // A parameter the text lacks, and a missing one, are refused rather than run with a stale value.
        await Assert.ThrowsAnyAsync<Exception>(() => _db.InTransactionAsync(tx => tx.ExecAsync(insert, ("@p", "p"), ("@wrong", "x"))));
        await Assert.ThrowsAnyAsync<Exception>(() => _db.InTransactionAsync(tx => tx.ExecAsync(insert, ("@p", "p"))));

        // The same SQL text runs again after three failures, so none of them may leave its
        // statement or the transaction in a broken state. The count of 2 covers "once" and "twice"
        // alone, which shows that the failed runs stored nothing.
        Assert.Equal(1, await _db.InTransactionAsync(tx => tx.ExecAsync(insert, ("@p", "p"), ("@n", "twice"))));
        Assert.Equal(2L, await ByDriver().LongAsync("SELECT COUNT(*) FROM v"));
    }

    [Fact]
    public async Task A_text_of_several_statements_runs_them_all()
    {
        var changes = await _db.InTransactionAsync(tx => tx.ExecAsync(
            "INSERT INTO v (path, name) VALUES (@p, 'one'); INSERT INTO v (path, name) VALUES (@p, 'two');", ("@p", "several")));
        Assert.Equal(2, changes);
        Assert.Equal(["one", "two"], await ByDriver().ListAsync("SELECT name FROM v ORDER BY name", r => r.Text("name")));
    }
}
