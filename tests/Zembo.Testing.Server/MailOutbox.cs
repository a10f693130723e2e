using System.Text.Json;
using Zembo.GameServer.Mail;

namespace Zembo.Testing.Server;

/// <summary>Reads the development mail outbox a game server writes into its data folder instead of mailing.</summary>
public static class MailOutbox
{
    /// <summary>The last verification code written for <paramref name="email"/>, or null when none was.</summary>
    public static string? LastCodeFor(string dataFolder, string email) => CodesFor(dataFolder, email).LastOrDefault();

    /// <summary>Every verification code written for <paramref name="email"/>, oldest first.</summary>
    public static IReadOnlyList<string> CodesFor(string dataFolder, string email)
    {
        var outbox = Path.Combine(dataFolder, VerificationMailer.OutboxFile);
        var codes = new List<string>();
        if (!File.Exists(outbox)) return codes;
        foreach (var line in File.ReadAllLines(outbox))
        {
            using var mail = JsonDocument.Parse(line);
            var root = mail.RootElement;
            if (root.TryGetProperty("to", out var to) && to.GetString() == email && root.TryGetProperty("code", out var code) && code.GetString() is { } text)
                codes.Add(text);
        }
        return codes;
    }
}
