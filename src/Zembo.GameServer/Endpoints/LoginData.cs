using Zembo.GameServer.Economy;
using Zembo.GameServer.Security;

namespace Zembo.GameServer.Endpoints;

/// <summary>The login reply (WalletLoginData / EmailLoginData): times in milliseconds since 1970 UTC, `expiresIn` in seconds.</summary>
internal sealed record LoginData(long LoginTime, long RefreshTime, long ExpiresIn, string WalletAddress, string Token, long UserId, string UserName, string Email)
{
    public static LoginData From(Session session, UserRow user, string address) =>
        new(session.LoginTime, session.RefreshTime, session.ExpiresIn, address, session.Token, user.Id, user.Name, user.Email ?? "");
}
