using SQLitePCL;

namespace Zembo.GameServer.Storage;

/// <summary>Process-wide settings of the SQLite library, made once before its first connection opens.</summary>
internal static class SqliteLibrary
{
    private static readonly bool Configured = Apply();

    public static void Configure() => _ = Configured;

    private static bool Apply()
    {
        Batteries_V2.Init();
        // Without memory statistics every allocation SQLite makes skips a process-wide lock; nothing here reads them.
        // The library refuses settings once it has started (SQLITE_MISUSE); it then keeps its defaults, which is only slower.
        return raw.sqlite3_config(raw.SQLITE_CONFIG_MEMSTATUS, 0) == raw.SQLITE_OK;
    }
}
