using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Tests.Support;

/// <summary>Every stored row but the sessions, as text, to show that a refused call changed nothing.</summary>
public static class Snapshot
{
    private static readonly string[] Tables = ["users", "wallets", "accounts", "ledger", "zembos", "earnings", "task_records", "orders", "withdrawals", "verify_codes", "idempotency_keys"];

    public static async Task<string> TakeAsync(TestServer server)
    {
        var db = server.Service<Database>();
        var lines = new List<string>();
        foreach (var table in Tables)
        {
            var rows = await db.ReadAsync(tx => tx.ListAsync($"SELECT * FROM {table} ORDER BY 1", r => r.Line()));
            lines.Add(table + ": " + string.Join(" | ", rows));
        }
        return string.Join("\n", lines);
    }
}
