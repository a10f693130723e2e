using System.Diagnostics;

namespace Zembo.GameServer.Storage;

/// <summary>
/// What SQLite's writer has done since it started: transactions committed, the units of work they held, and the
/// time its thread spent on each step of a batch, in <see cref="Stopwatch"/> ticks. The difference of two readings
/// says how well a load groups its commits and where the writer's time goes: a batch's own steps (begin, commit,
/// answer) cost the same however many units it holds, the units' time grows with them.
/// </summary>
internal readonly record struct WriterTotals(long Commits, long Units, long BeginTicks, long RunTicks, long CommitTicks, long AnswerTicks)
{
    public static WriterTotals operator -(WriterTotals after, WriterTotals before) => new(
        after.Commits - before.Commits, after.Units - before.Units, after.BeginTicks - before.BeginTicks,
        after.RunTicks - before.RunTicks, after.CommitTicks - before.CommitTicks, after.AnswerTicks - before.AnswerTicks);

    /// <summary>Units per commit, begin, commit and answer µs per commit, run µs per unit; empty without commits.</summary>
    public string Describe()
    {
        if (Commits == 0) return "";
        static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
        return $"{(double)Units / Commits,5:F1} units/commit (writer µs: begin {Us(BeginTicks) / Commits:F1}, " +
               $"each unit {Us(RunTicks) / Math.Max(1, Units):F1}, commit {Us(CommitTicks) / Commits:F1}, answer {Us(AnswerTicks) / Commits:F1})";
    }
}
