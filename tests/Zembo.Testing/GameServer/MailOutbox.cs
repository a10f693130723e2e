using System.Text.Json;
using Zembo.GameServer.Mail;

namespace Zembo.Testing.GameServer;

/// <summary>Reads the development mail outbox a game server writes into its data folder instead of mailing.</summary>
public static class MailOutbox
{
    /// <summary>The last verification code written for <paramref name="email"/>, or null when none was.</summary>
    public static string? LastCodeFor(string dataFolder, string email)
    {
        var outbox = Path.Combine(dataFolder, VerificationMailer.OutboxFile);
        if (!File.Exists(outbox)) return null;
        string? code = null;
        foreach (var line in File.ReadAllLines(outbox))
        {
            using var mail = JsonDocument.Parse(line);
            var root = mail.RootElement;
            if (root.TryGetProperty("to", out var to) && to.GetString() == email)
                code = root.TryGetProperty("code", out var c) ? c.GetString() : null;
        }
        return code;
    }
}
