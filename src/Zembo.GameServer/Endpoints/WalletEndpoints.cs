using System.Text.Json;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Options;
using Zembo.GameServer.Api;
using Zembo.GameServer.Configuration;
using Zembo.GameServer.Economy;
using Zembo.GameServer.Security;
using Zembo.GameServer.Wallets;

namespace Zembo.GameServer.Endpoints;

/// <summary>"wallet:*": registration, import and login by mnemonic, token refresh, the on-chain balance and key export.</summary>
internal static partial class WalletEndpoints
{
    public sealed record WalletBalanceData(string Asset, string Balance, long UpdateTime, string Icon, string ToUsd);

    private sealed record RegisterPayload(string? CountryCode, string? Timezone);

    private const string InvalidPayload = "the registration data is not valid";

    public static IEndpointRouteBuilder MapWalletApi(this IEndpointRouteBuilder app)
    {
        app.MapCall("wallet:register", HttpMethods.Post, token: false, Register);
        app.MapCall("wallet:create", HttpMethods.Post, token: true, Create);
        app.MapCall("wallet:login", HttpMethods.Post, token: false, Login);
        app.MapCall("wallet:refreshToken", HttpMethods.Post, token: true, RefreshToken);
        app.MapCall("wallet:balance", HttpMethods.Get, token: true, Balance);
        app.MapCall("wallet:exportKey", HttpMethods.Get, token: true, ExportKey);
        return app;
    }

    private static async Task<object?> Register(CallContext call)
    {
        var gid = call.Fields.RequiredLong("gid");
        if (!call.Service<IOptionsMonitor<GameOptions>>().CurrentValue.EffectiveGameIds.Contains(gid))
            throw RefusalException.BadInput("unknown game id");
        var data = call.Fields.Required("data", 1024);
        // Every registration is a new account, so the breaker counts it before the key is even used.
        call.Service<AbuseLimiter>().TakeGlobal(AbuseLimits.Accounts);
        // One answer for a cipher text that does not decrypt and one that decrypts to nonsense, so the reply is no padding oracle.
        var opened = call.Service<RegistrationKey>().TryDecrypt(data) ?? throw RefusalException.BadInput(InvalidPayload);
        RegisterPayload? payload;
        try
        {
            payload = JsonSerializer.Deserialize<RegisterPayload>(opened.Plain, ApiRoutes.Json);
        }
        catch (JsonException)
        {
            throw RefusalException.BadInput(InvalidPayload);
        }
        var country = payload?.CountryCode ?? "";
        var timezone = payload?.Timezone ?? "";
        if (!CountryCode().IsMatch(country)) throw RefusalException.BadInput("countryCode must be a two-letter code or empty");
        if (!TimeZoneText().IsMatch(timezone)) throw RefusalException.BadInput("timezone must read like +08:00");
        return await OpenWalletAsync(call, gid, country.ToUpperInvariant(), timezone, opened.CipherHash);
    }

    /// <summary>A second account with a fresh wallet, made from the caller's own country, time zone and game.</summary>
    private static async Task<object?> Create(CallContext call)
    {
        call.Service<AbuseLimiter>().TakeGlobal(AbuseLimits.Accounts);
        var owner = await call.Service<AccountService>().FindAsync(call.UserId, call.Http.RequestAborted);
        return await OpenWalletAsync(call, owner.GameId, owner.CountryCode, owner.Timezone, registration: null);
    }

    private static async Task<WalletRegisterData> OpenWalletAsync(CallContext call, long gid, string country, string timezone, string? registration)
    {
        var (user, session, address, words) = await call.Service<AccountService>().CreateAsync(gid, country, timezone, registration, call.Http.RequestAborted);
        return new WalletRegisterData(session.LoginTime, session.RefreshTime, session.ExpiresIn, address, session.Token, user.Id, user.Name, words);
    }

    /// <summary>Any valid mnemonic logs in; one the server has not seen opens a new account for that wallet.</summary>
    private static async Task<object?> Login(CallContext call)
    {
        if (WalletKeys.Normalize(call.Fields.Optional("mnemonic", 512)) is not { } words)
        {
            // Words that are no mnemonic at all are a failed check: the breaker counts them, right words never meet it.
            call.Service<AbuseLimiter>().TakeGlobal(AbuseLimits.Login);
            throw RefusalException.BadInput("these words are not a valid mnemonic");
        }
        var gid = call.Service<IOptionsMonitor<GameOptions>>().CurrentValue.EffectiveGameIds.FirstOrDefault();
        var (user, session, address) = await call.Service<AccountService>().LoginAsync(words, gid, call.ClientKey, call.Http.RequestAborted);
        return LoginData.From(session, user, address);
    }

    private static async Task<object?> RefreshToken(CallContext call)
    {
        var (user, session, address) = await call.Service<AccountService>().RefreshAsync(call.Session, call.Http.RequestAborted)
                                       ?? throw new RefusalException(ResultCodes.Unauthorized, "missing, unknown or expired token; log in again");
        return LoginData.From(session, user, address);
    }

    /// <summary>What the player's address holds on the chain behind the wallets.</summary>
    private static async Task<object?> Balance(CallContext call)
    {
        var usd = call.Service<PricingService>().InDollars();
        var balances = await call.Service<IChain>().WalletBalancesAsync(call.UserId, call.Http.RequestAborted);
        return balances.Select(b => new WalletBalanceData(b.Asset, Amount.Format(b.Balance), b.UpdatedAt, b.Asset, Amount.Format(usd.Of(b.Asset, b.Balance)))).ToList();
    }

    private static async Task<object?> ExportKey(CallContext call)
    {
        // A six-digit code sent by e-mail is too weak a proof to hand out the wallet's key: only the words are.
        if (call.Session.Origin != SessionOrigin.Words)
            throw new RefusalException(ResultCodes.Forbidden, "log in with your wallet's words to export its key");
        var words = await call.Service<AccountService>().WordsAsync(call.UserId, call.Http.RequestAborted);
        return await call.Service<KeyDerivationGate>().RunAsync(() => WalletKeys.PrivateKeyHex(words), call.Http.RequestAborted);
    }

    // \z, not $: a trailing line break must not slip into the stored record.
    [GeneratedRegex(@"^([A-Za-z]{2})?\z")]
    private static partial Regex CountryCode();

    [GeneratedRegex(@"^[+-](0[0-9]|1[0-4]):[0-5][0-9]\z")]
    private static partial Regex TimeZoneText();
}
