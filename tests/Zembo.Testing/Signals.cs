using System.Diagnostics;
using System.Globalization;

namespace Zembo.Testing;

/// <summary>Signals to processes the tests started, as a service manager or a terminal sends them (.NET itself only kills).</summary>
public static class Signals
{
    /// <summary>Sends the signal <paramref name="name"/> ("TERM", "INT") to process <paramref name="pid"/>, through kill(1).</summary>
    public static void Send(int pid, string name)
    {
        using var kill = Process.Start("kill", ["-" + name, pid.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
