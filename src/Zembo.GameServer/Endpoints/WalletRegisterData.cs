namespace Zembo.GameServer.Endpoints;

/// <summary>The wallet record of a registration (WalletRegisterResultData), with the mnemonic for its owner.</summary>
internal sealed record WalletRegisterData(long LoginTime, long RefreshTime, long ExpiresIn, string WalletAddress, string Token, long UserId, string UserName, string Words);
