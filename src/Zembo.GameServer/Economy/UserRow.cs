/*
 * Carries one player's account fields from a stored row; Columns lists exactly the names that Read
 * looks up, so a field must be added to or removed from both together.
 */
using Zembo.GameServer.Storage;

namespace Zembo.GameServer.Economy;

/// <summary>A player's account as the login calls need it.</summary>
internal sealed record UserRow(long Id, string Name, string? Email, string Avatar, long GameId, string CountryCode, string Timezone)
{
    public static UserRow Read(Row r) => new(r.Long("id"), r.Text("name"), r.TextOrNull("email"), r.Text("avatar"), r.Long("game_id"), r.Text("country_code"), r.Text("timezone"));

    public const string Columns = "id, name, email, avatar, game_id, country_code, timezone";
}
