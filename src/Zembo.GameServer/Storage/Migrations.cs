using System.Text.RegularExpressions;

namespace Zembo.GameServer.Storage;

/// <summary>
/// Versioned schema changes, the same for SQLite and PostgreSQL except for the two type words
/// {ID} and {AMOUNT}. A migration, once shipped, is never edited: add the next one.
/// </summary>
internal static partial class Migrations
{
    private static readonly string[] Steps =
    [
        """
        CREATE TABLE users (
            id {ID},
            name TEXT NOT NULL,
            email TEXT NULL UNIQUE,
            avatar TEXT NOT NULL,
            country_code TEXT NOT NULL,
            timezone TEXT NOT NULL,
            game_id BIGINT NOT NULL,
            created_at BIGINT NOT NULL,
            using_zembo BIGINT NULL);
        CREATE TABLE wallets (
            address TEXT PRIMARY KEY,
            user_id BIGINT NOT NULL UNIQUE,
            mnemonic_sealed TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE TABLE tokens (
            token_hash TEXT PRIMARY KEY,
            user_id BIGINT NOT NULL,
            login_time BIGINT NOT NULL,
            refresh_time BIGINT NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE INDEX tokens_user ON tokens (user_id);
        CREATE TABLE accounts (
            account TEXT NOT NULL,
            asset TEXT NOT NULL,
            balance {AMOUNT} NOT NULL,
            updated_at BIGINT NOT NULL,
            PRIMARY KEY (account, asset));
        CREATE TABLE ledger (
            id {ID},
            entry TEXT NOT NULL,
            account TEXT NOT NULL,
            asset TEXT NOT NULL,
            amount {AMOUNT} NOT NULL,
            kind TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE INDEX ledger_entry ON ledger (entry);
        CREATE INDEX ledger_account ON ledger (account, asset);
        CREATE TABLE zembos (
            id {ID},
            user_id BIGINT NOT NULL,
            name TEXT NOT NULL,
            level BIGINT NOT NULL,
            quality BIGINT NOT NULL,
            category BIGINT NOT NULL,
            type BIGINT NOT NULL,
            image TEXT NOT NULL,
            description TEXT NOT NULL,
            nft_id BIGINT NOT NULL,
            token_address TEXT NULL,
            mint_time BIGINT NOT NULL,
            avatar TEXT NOT NULL,
            create_time BIGINT NOT NULL,
            efficiency_min BIGINT NOT NULL,
            efficiency_max BIGINT NOT NULL,
            health_days BIGINT NOT NULL,
            health_start BIGINT NOT NULL,
            stamina_max BIGINT NOT NULL,
            stamina_value BIGINT NOT NULL,
            stamina_at BIGINT NOT NULL);
        CREATE INDEX zembos_user ON zembos (user_id);
        CREATE TABLE earnings (
            id {ID},
            user_id BIGINT NOT NULL,
            zembo_id BIGINT NOT NULL,
            amount BIGINT NOT NULL,
            day BIGINT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE INDEX earnings_user_day ON earnings (user_id, day);
        CREATE TABLE task_records (
            id {ID},
            user_id BIGINT NOT NULL,
            task_id BIGINT NOT NULL,
            sub_id BIGINT NOT NULL,
            progress BIGINT NOT NULL,
            status BIGINT NOT NULL,
            update_time BIGINT NOT NULL,
            UNIQUE (user_id, task_id, sub_id));
        CREATE TABLE orders (
            id {ID},
            order_id TEXT NOT NULL UNIQUE,
            user_id BIGINT NOT NULL,
            product_id TEXT NOT NULL,
            price {AMOUNT} NOT NULL,
            currency TEXT NOT NULL,
            status BIGINT NOT NULL,
            quantity BIGINT NOT NULL,
            properties TEXT NOT NULL,
            fee TEXT NOT NULL,
            create_time BIGINT NOT NULL,
            update_time BIGINT NOT NULL);
        CREATE INDEX orders_user ON orders (user_id, product_id);
        CREATE TABLE withdrawals (
            id {ID},
            withdraw_id TEXT NOT NULL UNIQUE,
            user_id BIGINT NOT NULL,
            asset TEXT NOT NULL,
            amount {AMOUNT} NOT NULL,
            fee {AMOUNT} NOT NULL,
            status BIGINT NOT NULL,
            unread BIGINT NOT NULL,
            description TEXT NOT NULL,
            withdraw_time BIGINT NOT NULL);
        CREATE INDEX withdrawals_user ON withdrawals (user_id);
        CREATE TABLE verify_codes (
            id {ID},
            email TEXT NOT NULL,
            purpose TEXT NOT NULL,
            code_hash TEXT NOT NULL,
            client_key TEXT NOT NULL,
            attempts BIGINT NOT NULL,
            used BIGINT NOT NULL,
            created_at BIGINT NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE INDEX verify_codes_email ON verify_codes (email, created_at);
        CREATE INDEX verify_codes_client ON verify_codes (client_key, created_at);
        """,
        // Costs that stay flat as a player's history grows: each order keeps its ledger posting, the day's
        // earnings live in one summary row per player, a known wallet is found by a keyed hash of its words,
        // and a token says how its session was opened.
        """
        ALTER TABLE orders ADD COLUMN entry TEXT NULL;
        CREATE INDEX ledger_kind_once ON ledger (kind);
        UPDATE orders SET entry = (SELECT MIN(l.entry) FROM ledger l WHERE l.kind = 'shop:' || orders.order_id);
        DROP INDEX ledger_kind_once;
        CREATE INDEX orders_user_time ON orders (user_id, create_time);
        CREATE TABLE earning_summary (
            user_id BIGINT PRIMARY KEY,
            last_at BIGINT NOT NULL,
            day BIGINT NOT NULL,
            day_total BIGINT NOT NULL);
        INSERT INTO earning_summary (user_id, last_at, day, day_total)
            SELECT user_id, MAX(created_at), MAX(day), 0 FROM earnings GROUP BY user_id;
        UPDATE earning_summary SET day_total = (SELECT COALESCE(SUM(e.amount), 0) FROM earnings e
            WHERE e.user_id = earning_summary.user_id AND e.day = earning_summary.day);
        ALTER TABLE wallets ADD COLUMN words_mac TEXT NULL;
        CREATE UNIQUE INDEX wallets_words_mac ON wallets (words_mac);
        ALTER TABLE tokens ADD COLUMN opened_by TEXT NOT NULL DEFAULT '';
        """,
        """
        CREATE TABLE chain_outbox (
            id {ID},
            kind TEXT NOT NULL,
            ref TEXT NOT NULL,
            user_id BIGINT NOT NULL,
            to_address TEXT NOT NULL,
            asset TEXT NOT NULL,
            amount {AMOUNT} NOT NULL,
            state TEXT NOT NULL,
            nonce BIGINT NULL,
            tx_hash TEXT NULL,
            raw_tx TEXT NULL,
            block BIGINT NULL,
            created_at BIGINT NOT NULL,
            updated_at BIGINT NOT NULL,
            UNIQUE (kind, ref));
        CREATE INDEX chain_outbox_state ON chain_outbox (state, id);
        CREATE INDEX chain_outbox_user ON chain_outbox (user_id, kind);
        CREATE TABLE chain_settings (
            name TEXT PRIMARY KEY,
            value TEXT NOT NULL);
        """,
        // Abuse: a registration cipher text is accepted once, and a wrong e-mail code counts against the
        // client that guessed it rather than against the code, which belongs to whoever asked for it.
        """
        CREATE TABLE registrations_seen (
            cipher_hash TEXT PRIMARY KEY,
            created_at BIGINT NOT NULL);
        CREATE TABLE verify_misses (
            id {ID},
            email TEXT NOT NULL,
            client_key TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE INDEX verify_misses_email_client ON verify_misses (email, client_key, created_at);
        CREATE INDEX verify_codes_email_client ON verify_codes (email, client_key, created_at);
        """,
        // Each login sweeps the player's expired tokens: found by expiry within the player, not by reading every live one.
        """
        CREATE INDEX tokens_user_expiry ON tokens (user_id, expires_at);
        DROP INDEX tokens_user;
        """,
        // Tokens are signed and carry their session; only the ids of revoked ones are kept, until they would have expired.
        """
        CREATE TABLE revoked_tokens (
            token_id TEXT PRIMARY KEY,
            user_id BIGINT NOT NULL,
            expires_at BIGINT NOT NULL);
        CREATE INDEX revoked_tokens_expiry ON revoked_tokens (expires_at);
        """,
        // Nothing looks earnings up by player since the summary row holds what an earning checks: one page less to write an earning.
        """
        DROP INDEX earnings_user_day;
        """,
        // A player's ledger rows are looked up by account only for exchanges and sign-in rewards (the history);
        // an index of every row by account put each earning on a page of its own player's and split them often.
        """
        DROP INDEX ledger_account;
        CREATE INDEX ledger_exchanges ON ledger (account) WHERE kind = 'exchange';
        CREATE INDEX ledger_check_ins ON ledger (account) WHERE kind = 'check-in';
        """,
        // Only an exchange's other leg is looked up by its entry (the history pairs them), so only exchanges are
        // indexed by entry; an index of every row's entry took a sixth of what SQLite did for each earning.
        """
        DROP INDEX ledger_entry;
        DROP INDEX ledger_exchanges;
        CREATE INDEX ledger_exchanges ON ledger (account, entry) WHERE kind = 'exchange';
        """,
        // What every earning writes, in the layout that costs SQLite least: the ledger and the earnings keep plain row
        // ids (their rows are never deleted, so no id comes back, and no counter row is rewritten by every insert),
        // and the summary is keyed by the player's id itself. Balances stay in a table of row ids: keyed by their
        // account's text, the balances of players who joined one after another would lie on pages far apart, and
        // every commit would write a page per player. PostgreSQL's tables are already laid out so.
        SqliteOnly + """
        CREATE TABLE ledger_rebuilt (
            id INTEGER PRIMARY KEY,
            entry TEXT NOT NULL,
            account TEXT NOT NULL,
            asset TEXT NOT NULL,
            amount TEXT NOT NULL,
            kind TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        INSERT INTO ledger_rebuilt (id, entry, account, asset, amount, kind, created_at)
            SELECT id, entry, account, asset, amount, kind, created_at FROM ledger;
        DROP TABLE ledger;
        ALTER TABLE ledger_rebuilt RENAME TO ledger;
        CREATE INDEX ledger_exchanges ON ledger (account, entry) WHERE kind = 'exchange';
        CREATE INDEX ledger_check_ins ON ledger (account) WHERE kind = 'check-in';
        CREATE TABLE earnings_rebuilt (
            id INTEGER PRIMARY KEY,
            user_id BIGINT NOT NULL,
            zembo_id BIGINT NOT NULL,
            amount BIGINT NOT NULL,
            day BIGINT NOT NULL,
            created_at BIGINT NOT NULL);
        INSERT INTO earnings_rebuilt (id, user_id, zembo_id, amount, day, created_at)
            SELECT id, user_id, zembo_id, amount, day, created_at FROM earnings;
        DROP TABLE earnings;
        ALTER TABLE earnings_rebuilt RENAME TO earnings;
        CREATE TABLE earning_summary_rebuilt (
            user_id INTEGER PRIMARY KEY,
            last_at BIGINT NOT NULL,
            day BIGINT NOT NULL,
            day_total BIGINT NOT NULL);
        INSERT INTO earning_summary_rebuilt (user_id, last_at, day, day_total) SELECT user_id, last_at, day, day_total FROM earning_summary;
        DROP TABLE earning_summary;
        ALTER TABLE earning_summary_rebuilt RENAME TO earning_summary;
        """,
        // An e-mail code belongs to the account it was asked for: a binding code works only for its asker, a login code
        // only for the owner of the address, so codes others ask for can never open someone else's account.
        """
        ALTER TABLE verify_codes ADD COLUMN user_id BIGINT NULL;
        """,
        // A money call sent with an Idempotency-Key keeps its reply by player and key for a day, so a retry hears the
        // first answer instead of moving again; the oldest are dropped by their age.
        """
        CREATE TABLE idempotency_keys (
            user_id BIGINT NOT NULL,
            idem_key TEXT NOT NULL,
            call_key TEXT NOT NULL,
            digest TEXT NOT NULL,
            code TEXT NOT NULL,
            msg TEXT NOT NULL,
            reply TEXT NULL,
            created_at BIGINT NOT NULL,
            PRIMARY KEY (user_id, idem_key));
        CREATE INDEX idempotency_keys_age ON idempotency_keys (created_at);
        """,
        // The history lists what levels earned, a day per record: the summary row holds the current day, and a day's
        // total is written here once, when the player's first level of a later day rolls it over. The days already
        // played are summed up from the earnings once. Grants to the spending account are found by their account.
        """
        CREATE TABLE earning_days (
            user_id BIGINT NOT NULL,
            day BIGINT NOT NULL,
            total BIGINT NOT NULL,
            last_at BIGINT NOT NULL,
            PRIMARY KEY (user_id, day));
        INSERT INTO earning_days (user_id, day, total, last_at)
            SELECT e.user_id, e.day, SUM(e.amount), MAX(e.created_at) FROM earnings e
             WHERE e.day < (SELECT s.day FROM earning_summary s WHERE s.user_id = e.user_id)
             GROUP BY e.user_id, e.day HAVING SUM(e.amount) > 0;
        CREATE INDEX ledger_grants ON ledger (account) WHERE kind IN ('dev-grant', 'operator-credit');
        """,
        // The chain as a custodian runs it: a transfer is included before it is final and re-checked until then, every
        // version a fee bump signs is kept (any of them may be mined), players send out from their own addresses, and who
        // owns a Zembo is read from the contract's Transfer events.
        """
        ALTER TABLE chain_outbox ADD COLUMN block_hash TEXT NULL;
        ALTER TABLE chain_outbox ADD COLUMN sent_block BIGINT NULL;
        ALTER TABLE chain_outbox ADD COLUMN target TEXT NULL;
        ALTER TABLE chain_outbox ADD COLUMN call_data TEXT NULL;
        ALTER TABLE chain_outbox ADD COLUMN gas_limit BIGINT NULL;
        ALTER TABLE chain_outbox ADD COLUMN from_address TEXT NULL;
        ALTER TABLE chain_outbox ADD COLUMN signed_day BIGINT NULL;
        ALTER TABLE chain_outbox ADD COLUMN receipt_ok BIGINT NULL;
        UPDATE chain_outbox SET state = 'final' WHERE state = 'confirmed';
        CREATE INDEX chain_outbox_nonce ON chain_outbox (nonce);
        CREATE TABLE chain_txs (
            id {ID},
            outbox_id BIGINT NOT NULL,
            nonce BIGINT NOT NULL,
            tx_hash TEXT NOT NULL,
            raw_tx TEXT NOT NULL,
            max_fee TEXT NOT NULL,
            tip TEXT NOT NULL,
            created_at BIGINT NOT NULL);
        CREATE INDEX chain_txs_outbox ON chain_txs (outbox_id);
        INSERT INTO chain_txs (outbox_id, nonce, tx_hash, raw_tx, max_fee, tip, created_at)
            SELECT id, nonce, tx_hash, raw_tx, '0', '0', updated_at FROM chain_outbox WHERE tx_hash IS NOT NULL AND nonce IS NOT NULL AND raw_tx IS NOT NULL;
        CREATE TABLE sends (
            id {ID},
            send_id TEXT NOT NULL UNIQUE,
            user_id BIGINT NOT NULL,
            asset TEXT NOT NULL,
            amount {AMOUNT} NOT NULL,
            zembo_id BIGINT NULL,
            to_address TEXT NOT NULL,
            fee {AMOUNT} NOT NULL,
            status BIGINT NOT NULL,
            send_time BIGINT NOT NULL);
        CREATE INDEX sends_user ON sends (user_id);
        CREATE TABLE zembo_chain (
            token_id BIGINT PRIMARY KEY,
            final_owner TEXT NULL,
            owner TEXT NOT NULL);
        CREATE INDEX zembo_chain_unsettled ON zembo_chain (token_id) WHERE final_owner IS NULL OR owner <> final_owner;
        """,
    ];

    /// <summary>Marks a step that only SQLite runs; on PostgreSQL it is recorded as applied and does nothing.</summary>
    private const string SqliteOnly = "-- SQLite only\n";

    public static int Latest => Steps.Length;

    public static bool IsPlainName(string name) => PlainName().IsMatch(name);

    private const long MigrationLock = 2026122301;

    /// <summary>Brings the schema up to <paramref name="upTo"/> (the latest when not given).</summary>
    public static async Task ApplyAsync(Database db, CancellationToken ct, int? upTo = null)
    {
        var target = Math.Min(upTo ?? Steps.Length, Steps.Length);
        // A node that joins a database already up to date writes nothing at start, so it starts on a read-only one too.
        if (await CurrentAsync(db, ct) >= target) return;
        if (db.Dialect == SqlDialect.Postgres && db.Schema.Length > 0)
        {
            // Two concurrent CREATE SCHEMA IF NOT EXISTS can still collide on the catalogue's unique index.
            await db.InTransactionAsync(async tx =>
            {
                await tx.ExecAsync($"SELECT pg_advisory_xact_lock({MigrationLock})");
                return await tx.ExecAsync($"CREATE SCHEMA IF NOT EXISTS {db.Schema}");
            }, ct);
        }
        await db.InTransactionAsync(async tx =>
        {
            // Nodes that start together take turns; the second finds the work done.
            if (tx.Dialect == SqlDialect.Postgres) await tx.ExecAsync($"SELECT pg_advisory_xact_lock({MigrationLock})");
            await tx.ExecAsync("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT PRIMARY KEY, applied_at BIGINT NOT NULL)");
            var current = await tx.LongAsync("SELECT MAX(version) FROM schema_version") ?? 0;
            for (var version = (int)current + 1; version <= target; version++)
            {
                var step = Steps[version - 1];
                if (!(step.StartsWith(SqliteOnly, StringComparison.Ordinal) && tx.Dialect != SqlDialect.Sqlite))
                    await tx.ExecAsync(ForDialect(step, tx.Dialect));
                await tx.ExecAsync("INSERT INTO schema_version (version, applied_at) VALUES (@v, @t)",
                    ("@v", (long)version), ("@t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
            }
            return current;
        }, ct);
    }

    /// <summary>The schema's version, or 0 when it has none yet (no schema, no table).</summary>
    private static async Task<long> CurrentAsync(Database db, CancellationToken ct)
    {
        try { return await db.ReadAsync(tx => tx.LongAsync("SELECT MAX(version) FROM schema_version"), ct) ?? 0; }
        catch (System.Data.Common.DbException) { return 0; }
    }

    private static string ForDialect(string sql, SqlDialect dialect) => dialect == SqlDialect.Postgres
        ? sql.Replace("{ID}", "BIGINT GENERATED BY DEFAULT AS IDENTITY PRIMARY KEY").Replace("{AMOUNT}", "NUMERIC")
        : sql.Replace("{ID}", "INTEGER PRIMARY KEY AUTOINCREMENT").Replace("{AMOUNT}", "TEXT");

    [GeneratedRegex("^[a-z_][a-z0-9_]{0,62}$")]
    private static partial Regex PlainName();
}
